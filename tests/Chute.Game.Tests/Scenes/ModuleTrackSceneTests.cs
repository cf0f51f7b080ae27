/*
 * Checks the generated track scene: that it can be ridden to the end, that a restart builds
 * another track, and that a valley lies below the slide to catch riders who fall. The tests load
 * the scene in a seeded world and step it until it is built. Where they need the track's course
 * they copy TobogganGenerator.TotalPath, which is static and is therefore read with the test's
 * world made current.
 */
using System.Numerics;
using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Scenes;

[Collection(GameCollection.Name)]
public class ModuleTrackSceneTests
{
    [Fact]
    public void The_autopilot_rides_a_generated_track_to_its_end_with_no_error()
    {
        using var world = TestWorld.Create(out var log, seed: 5);
        GameScenes.Register(world);
        world.InputSource = new AutoPilot(null, 5);
        world.Scenes.LoadScene(ModuleTrackScene.Name);
        world.Step(TestWorld.Dt);
        var control = world.FindObjectOfType<ModuleTrackControl>()!;
        // Gives the ride at most two minutes; Finished ends it early.
        for (int frame = 0; frame < 60 * 120 && !control.Finished; frame++) world.Step(TestWorld.Dt);

        Assert.True(control.Finished, "parked at the last point");
        // The scene holds one module more than TrackLength counts.
        Assert.Equal(ModuleTrackScene.TrackLength, world.FindObjectsOfType<TobogganModule>().Length - 1);
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Every_start_builds_another_track_and_escape_goes_back_to_the_start_scene()
    {
        using var world = TestWorld.Create(seed: 5);
        GameScenes.Register(world);
        var input = new ScriptedInput();
        world.InputSource = input;
        world.Scenes.LoadScene(ModuleTrackScene.Name);
        world.Step(TestWorld.Dt);
        List<System.Numerics.Vector3> first;
        // The spread copies the points, so the restart below cannot change what is compared.
        using (world.MakeCurrent()) first = [.. TobogganGenerator.TotalPath];

        // The key is down for one step only, so that a single restart is asked for, and two more
        // steps let the new track appear.
        input.HoldKey(Key.R);
        world.Step(TestWorld.Dt);
        input.ReleaseKey(Key.R);
        world.Step(2, TestWorld.Dt);
        using (world.MakeCurrent()) Assert.NotEqual(first, TobogganGenerator.TotalPath);

        input.HoldKey(Key.Escape);
        world.Step(2, TestWorld.Dt);
        Assert.NotEqual(ModuleTrackScene.Name, world.Scenes.ActiveScene.name);
    }

    [Fact]
    public void The_slide_runs_down_a_valley_that_lies_under_all_of_it_beyond_the_riding_rays_reach()
    {
        using var world = TestWorld.Create(seed: 5);
        GameScenes.Register(world);
        world.Scenes.LoadScene(ModuleTrackScene.Name);
        world.Step(2, TestWorld.Dt);
        Assert.NotEmpty(world.FindObjectOfType<ModuleTrackGround>()!.Tiles);
        List<Vector3> path;
        using (world.MakeCurrent()) path = [.. TobogganGenerator.TotalPath];
        // With the slide's own surfaces out of the way, a ray down from anywhere on the slide meets the valley alone.
        foreach (var module in world.FindObjectsOfType<TobogganModule>()) module.gameObject.SetActive(false);
        world.Step(TestWorld.Dt);

        // The layer number is turned into a bit mask, so the rays test that layer alone.
        const int trackMask = 1 << SlideModules.TrackLayer;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var along = path[i + 1] - path[i];
            // Turns the segment a quarter round in the horizontal plane. The tiny X keeps
            // Normalize from dividing by zero on a vertical segment, where X and Z are both 0.
            var right = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X) + new Vector3(1e-5f, 0f, 0f));
            foreach (float lateral in (ReadOnlySpan<float>)[-2f, 0f, 2f])
            {
                // Starts 1 above the middle of the segment, on the centre line and 2 to either
                // side, so that the valley is also tested near the edges.
                var from = path[i] + along * 0.5f + right * lateral + Vector3.UnitY;
                Assert.True(world.Physics.Raycast(from, -Vector3.UnitY, 300f, trackMask, out var hit), $"no ground under point {i}");
                // A riding rider's ray starts 1 above the path and reaches 10: it must find the slide, never the valley.
                Assert.True(hit.distance > 10.5f, $"the valley is {hit.distance} below point {i}");
            }
        }
    }

    [Fact]
    public void A_rider_flying_wide_of_the_slide_comes_down_on_the_valley_within_seconds_and_rejoins_the_slide()
    {
        using var world = TestWorld.Create(out var log, seed: 5);
        GameScenes.Register(world);
        world.Scenes.LoadScene(ModuleTrackScene.Name);
        world.Step(60, TestWorld.Dt);
        var rider = world.FindObjectOfType<Movements>()!;

        // Out past the rim, then carried far out to the side, where only the valley is below.
        rider.deviation = -0.99f;
        world.Step(TestWorld.Dt);
        Assert.False(rider.onPath, "past the rim throws the rider off");
        List<Vector3> path;
        using (world.MakeCurrent()) path = [.. TobogganGenerator.TotalPath];
        var middle = path[path.Count / 2];
        var along = path[path.Count / 2 + 1] - middle;
        // This is the left side of the travel direction: a track running along +Z gives -X.
        var outward = Vector3.Normalize(new Vector3(-along.Z, 0f, along.X));
        rider.transform.position = middle + outward * 60f;
        rider.transform.forward = outward;
        // Counts only the frames spent off the path and gives up after 480, eight seconds.
        int flying = 0;
        while (!rider.onPath && flying++ < 60 * 8) world.Step(TestWorld.Dt);

        Assert.True(rider.onPath, "still falling eight seconds after the throw");
        Assert.Equal(0, log.Count(LogLevel.Error));
    }
}
