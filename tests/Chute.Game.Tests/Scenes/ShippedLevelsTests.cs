/*
 * Checks the shipped levels as data, as built scenes and as races. File reads a level's
 * declaration and Load builds the same level in a world, so a test can compare what is declared
 * with what stands on the slide. Lateral measures how far an object lies from the centre line. The
 * last test lets an AutoPilot ride each level to its end and reads the game state, the log and the
 * player's contact tally.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Game.Content.Levels;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Props;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Scenes;

/// <summary>The twelve levels the game ships: each builds, puts what it declares where a racer can meet it, and can be won.</summary>
[Collection(GameCollection.Name)]
public sealed class ShippedLevelsTests
{
    /// <summary>
    /// Numbers feeds this count to the theories, and the first test holds it against the folder, so
    /// adding a level means raising it here.
    /// </summary>
    public const int Levels = 12;

    /// <summary>
    /// Counts from 1 because scene 0 is the start scene, so a number doubles as the scene index.
    /// </summary>
    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= Levels; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// The file list counts from 0, so level 1 is entry 0.
    /// </summary>
    private static LevelFile File(int number) => LevelFiles.Load(LevelFiles.List(LevelFiles.DefaultFolder)[number - 1]);

    /// <summary>
    /// Builds the level's scene and runs one frame of it. The log is attached before registration,
    /// so it also holds errors from the loading itself. The caller disposes the world.
    /// </summary>
    private static World Load(int number, out MemoryLogSink log, int seed = 1)
    {
        var world = TestWorld.Create(out log, seed);
        GameScenes.Register(world);
        world.Scenes.LoadScene(number);
        world.Step(TestWorld.Dt);
        return world;
    }

    [Fact]
    public void There_are_twelve_from_a_gentle_first_slide_to_a_long_busy_last_one()
    {
        Assert.Equal(Levels, LevelFiles.List(LevelFiles.DefaultFolder).Length);
        var levels = Enumerable.Range(1, Levels).Select(File).ToList();
        Assert.Equal(Levels, levels.Select(l => l.name).Distinct().Count());
        Assert.True(levels.Select(l => (l.look.trackColor, l.look.skyTop)).Distinct().Count() == Levels, "each level has its own colours");

        var first = levels[0];
        Assert.Equal(HazardEntry.Ramp, Assert.Single(first.hazards).kind);
        Assert.InRange(first.coins.Sum(c => c.count), 1, 30);
        // Hazards grow from the first level to the last.
        Assert.True(levels[^1].hazards.Count >= levels.Max(l => l.hazards.Count));
        // Compares levels 1 to 3 with levels 10 to 12: averages of 4 and 9 hazards would pass,
        // since 4 is below 4.5.
        Assert.True(levels.Take(3).Average(l => l.hazards.Count) < levels.Skip(9).Average(l => l.hazards.Count) / 2);
        Assert.True(levels.Max(l => l.coins.Sum(c => c.count)) >= 100, "the busiest level holds a hundred coins or more");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Each_level_builds_every_hazard_and_coin_it_declares_on_the_slide_within_reach(int number)
    {
        var level = File(number);
        using var world = Load(number, out var log);
        // Physics.Raycast is given no world, so this one is made current for the length of the
        // test.
        using var scope = world.MakeCurrent();
        Assert.Equal(0, log.Count(LogLevel.Error));
        var path = world.FindObjectOfType<PathFollower>()!.racePath!.path;
        Assert.InRange(path.length, 1150f, 3650f);
        // Half of 10.78 is 5.39, the furthest to either side that a hazard or coin may lie.
        float reach = 10.78f * 0.5f;

        int Declared(string kind) => level.hazards.Count(h => h.kind == kind);
        Assert.Equal(Declared(HazardEntry.Ramp), world.FindObjectsOfType<PlayerJump>().Length);
        Assert.Equal(Declared(HazardEntry.Obstacle), world.FindObjectsOfType<ObstacleControl>().Length);
        Assert.Equal(Declared(HazardEntry.NoFly), world.FindObjectsOfType<NoFlyManager>().Length);
        Assert.Equal(Declared(HazardEntry.RoadBlocker), world.FindObjectsOfType<RoadBlocker>().Length);
        Assert.Equal(Declared(HazardEntry.RoadObstacle), world.FindObjectsOfType<Roadobstacle>().Length);
        // Only presence is compared, because the number of side colliders is not assumed to match
        // the number of tunnels.
        Assert.Equal(Declared(HazardEntry.Tunnel) > 0, world.FindObjectsOfType<tunnelsidecolliders>().Length > 0);

        // What a racer runs into sits on the slide's surface inside the riding rims.
        var onSlide = new List<Component>();
        onSlide.AddRange(world.FindObjectsOfType<PlayerJump>());
        onSlide.AddRange(world.FindObjectsOfType<ObstacleControl>());
        onSlide.AddRange(world.FindObjectsOfType<RoadBlocker>());
        onSlide.AddRange(world.FindObjectsOfType<Roadobstacle>());
        foreach (var hazard in onSlide)
        {
            var at = hazard.transform.position;
            Assert.True(MathF.Abs(Lateral(path, at)) <= reach, $"{level.name}: {hazard.name} lies {Lateral(path, at):0.0} off the centre line");
            // The ray starts 3 above the hazard and runs 6 down, so it finds a surface up to 3
            // below it. The mask limits it to the track layer, which keeps the hazard's own
            // collider from answering on another layer.
            Assert.True(Physics.Raycast(at + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 6f, 1 << TrackBuilder.TrackLayer),
                $"{level.name}: no slide under {hazard.name}");
            // A hazard at height 10 over a slide at 8.5 is 1.5 up and passes.
            Assert.True(at.Y - hit.point.Y < 2f, $"{level.name}: {hazard.name} floats {at.Y - hit.point.Y:0.0} above the slide");
        }
        // Zones are held to the centre line more tightly than hazards are, and need no surface
        // under them.
        foreach (var zone in world.FindObjectsOfType<NoFlyManager>())
            Assert.True(MathF.Abs(Lateral(path, zone.transform.position)) < 0.5f, $"{level.name}: {zone.name} is off the centre line");

        var coins = world.FindObjectsOfType<COINS>();
        Assert.Equal(level.coins.Sum(c => c.count), coins.Length);
        foreach (var coin in coins)
            Assert.True(MathF.Abs(Lateral(path, coin.transform.position)) <= reach, $"{level.name}: {coin.name} is out of reach");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Each_level_rides_the_curve_its_slide_is_built_along_and_dresses_each_racer_in_one_model(int number)
    {
        using var world = Load(number, out _);
        var manager = world.FindObjectOfType<GameManager>()!;
        // The markers give back exactly the level's anchors, so the manager takes the curve already sampled.
        Assert.Same(manager.levelCurve!.Value.Path, manager.path!.path);

        var holders = world.FindObjectsOfType<Devida>();
        Assert.True(holders.Length > 1);
        // The holder's first child contains the models. Exactly one may be there, so a leftover
        // second model fails even when it is hidden.
        foreach (var holder in holders)
        {
            var model = Assert.Single(holder.transform.GetChild(0).Children);
            Assert.True(model.gameObject.activeSelf, $"{holder.transform.root.name} wears no model");
            Assert.NotNull(model.Find("PlayerPos"));
        }
    }

    /// <summary>
    /// Signed sideways offset from the centre line, positive to the right. It takes the path's
    /// frame at the closest point and projects onto its right vector, so height drops out: a point
    /// 3 to the right and 2 above gives 3.
    /// </summary>
    private static float Lateral(VertexPath path, Vector3 at)
    {
        float d = path.GetClosestDistanceAlongPath(at);
        var f = SlideMeshes.Frame(path, d);
        return Vector3.Dot(at - f.point, f.right);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_pilot_wins_through_each_level_picking_up_coins_and_meeting_hazards_with_no_error(int number)
    {
        using var world = Load(number, out var log, seed: 5);
        using var scope = world.MakeCurrent();
        world.InputSource = new AutoPilot(null, world.Seed);
        var player = world.FindObjectOfType<PathFollower>()!;
        var tally = player.GetComponent<ContactTally>()!;
        // The cap of 14,400 frames ends a race that never finishes, and the state check after the
        // loop then fails.
        for (int frame = 0; frame < 240 * 60; frame++)
        {
            if (GameCanvasControl.Instance!.gameState is GameState.LevelCompleted or GameState.LevelFailed) break;
            world.Step(TestWorld.Dt);
        }

        Assert.Equal(GameState.LevelCompleted, GameCanvasControl.Instance!.gameState);
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.True(tally.coins > 0, "the player picked up coins");
        // Level 1 declares a single ramp, so a bumper contact counts there as well. The other
        // levels need at least one contact among these four kinds.
        int hazards = tally[ContactKind.Ramp] + tally[ContactKind.NoFlyZone] + tally[ContactKind.Obstacle] + tally[ContactKind.RoadBlocker];
        Assert.True(number == 1 ? tally[ContactKind.Ramp] + tally[ContactKind.Bumper] > 0 : hazards > 0, "the player met the level's hazards");
    }
}
