/*
 * Drives the road builder scene through complete worlds, from load to key presses. Each run
 * creates its own seeded world, registers the scenes, loads this one by name and steps it before
 * looking anything up, because the road, the camera and the blimps are read from the running
 * scene. Window size and scripted input are set before the load. Distances are then measured
 * against the waypoint markers carried by the spawned road pieces.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Game.Scenes;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Scenes;

[Collection(GameCollection.Name)]
public class RoadBuilderSceneTests
{
    [Fact]
    public void The_scene_lays_out_a_road_at_start_and_the_camera_travels_along_it_while_blimps_drift_back()
    {
        using var world = TestWorld.Create(out var log, seed: 3);
        GameScenes.Register(world);
        world.Scenes.LoadScene(RoadBuilderScene.Name);
        world.Step(2, TestWorld.Dt);
        var generator = world.FindObjectOfType<RoadGenerator>()!;
        Assert.Equal(RoadBuilderScene.RoadCount, generator.spawnedRoads.Count);
        var camera = world.FindObjectOfType<RoadBuilderCamera>()!;
        var blimp = world.FindObjectOfType<RoadMove>()!;
        var blimpFrom = blimp.transform.position;

        world.Step(120, TestWorld.Dt);
        // By now 122 frames have run since the load, 120 of them after the blimp's position was
        // noted.
        Assert.InRange(camera.Distance, 50f, 54f);
        // Just above and beside the road's line, not off in the sky.
        float nearest = float.MaxValue;
        // Pieces without markers are skipped. If no piece had any, nearest would stay at
        // float.MaxValue and the check below would fail.
        foreach (var piece in generator.spawnedRoads)
            if (piece.GetComponent<SEPoints>()?.waypoints is { } markers)
                foreach (var m in markers) nearest = MathF.Min(nearest, Vector3.Distance(m.position, camera.transform.position));
        Assert.True(nearest < camera.height + camera.side, $"camera {nearest} from the nearest marker");
        // Forty units in 120 frames is a third of a unit a frame. The straight-line distance
        // equals the way travelled only if the blimp keeps its direction.
        Assert.Equal(40f, Vector3.Distance(blimpFrom, blimp.transform.position), 1);
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Enter_lays_out_a_new_road_backspace_clears_it_and_escape_leaves()
    {
        using var world = TestWorld.Create(seed: 3);
        GameScenes.Register(world);
        var input = new ScriptedInput();
        world.InputSource = input;
        world.Scenes.LoadScene(RoadBuilderScene.Name);
        world.Step(2, TestWorld.Dt);
        var generator = world.FindObjectOfType<RoadGenerator>()!;
        // Copied, so the first road's pieces stay at hand whatever the generator does to its own
        // list.
        var first = new List<SceneObject>(generator.spawnedRoads);

        Press(world, input, Key.Enter);
        Assert.All(first, p => Assert.False(p.IsAlive));
        Assert.Equal(RoadBuilderScene.RoadCount, generator.spawnedRoads.Count);

        Press(world, input, Key.Backspace);
        Assert.Empty(generator.spawnedRoads);
        Assert.Empty(world.FindObjectsOfType<RoadMove>());
        Assert.StartsWith("No road", world.Find("Status")!.GetComponent<Chute.Engine.UI.Text>()!.text);

        Press(world, input, Key.Escape);
        Assert.NotEqual(RoadBuilderScene.Name, world.Scenes.ActiveScene.name);
    }

    /// <summary>
    /// One frame with the key down and one with it up, so that a later press is seen as a new one.
    /// </summary>
    private static void Press(World world, ScriptedInput input, Key key)
    {
        input.HoldKey(key);
        world.Step(TestWorld.Dt);
        input.ReleaseKey(key);
        world.Step(TestWorld.Dt);
    }

    [Fact]
    public void In_a_tall_window_the_travelling_camera_climbs_and_moves_in_over_the_road()
    {
        (float height, float side) Framing(int width, int height)
        {
            using var world = TestWorld.Create(seed: 3);
            GameScenes.Register(world);
            world.Input.ScreenWidth = width;
            world.Input.ScreenHeight = height;
            world.Scenes.LoadScene(RoadBuilderScene.Name);
            world.Step(60, TestWorld.Dt);
            var generator = world.FindObjectOfType<RoadGenerator>()!;
            var at = world.FindObjectOfType<RoadBuilderCamera>()!.transform.position;
            // Zero stands for "no marker yet", so the first marker is taken whatever its distance.
            var nearest = Vector3.Zero;
            foreach (var piece in generator.spawnedRoads)
                if (piece.GetComponent<SEPoints>()?.waypoints is { } markers)
                    foreach (var m in markers)
                        if (nearest == Vector3.Zero || Flat(m.position - at) < Flat(nearest - at)) nearest = m.position;
            // Height is taken from the nearest marker, not from the world's origin, so a road that
            // slopes does not distort the comparison.
            return (at.Y - nearest.Y, Flat(nearest - at));
        }

        var wide = Framing(1280, 720);
        var tall = Framing(720, 1280);
        Assert.True(tall.height > wide.height + 5f, $"tall {tall.height} above the road, wide {wide.height}");
        Assert.True(tall.side < wide.side, $"tall {tall.side} off the road's line, wide {wide.side}");
    }

    /// <summary>
    /// Length over the ground, with Y left out: the tall window's higher camera must not change
    /// which marker counts as nearest or how far aside it lies.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
