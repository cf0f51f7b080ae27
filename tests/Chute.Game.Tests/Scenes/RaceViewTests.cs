using System.Numerics;
using Chute.Engine.Rendering;
using Chute.Game.Race;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Scenes;

/// <summary>What the race camera shows of the first shipped level: the player's racer and the places over the racers.</summary>
[Collection(GameCollection.Name)]
public sealed class RaceViewTests
{
    [Fact]
    public void The_places_over_racers_side_by_side_on_the_start_grid_sit_side_by_side()
    {
        using var world = TestWorld.Create(seed: 3);
        GameScenes.Register(world);
        world.Scenes.LoadScene(1);
        world.Step(2, TestWorld.Dt);

        var labels = world.FindObjectsOfType<DistanceCounter>().Select(c => c.text!.AnchorPosition).ToArray();
        Assert.Equal(6, labels.Length);
        for (int i = 0; i < labels.Length; i++)
            for (int j = i + 1; j < labels.Length; j++)
                Assert.True(Vector3.Distance(labels[i], labels[j]) > 1f, $"labels {i} and {j} share a spot: {labels[i]} {labels[j]}");
    }

    [Fact]
    public void In_a_tall_window_the_players_racer_stays_inside_the_view_for_a_whole_piloted_race()
    {
        const float Aspect = 720f / 1280f;
        using var world = TestWorld.Create(seed: 11);
        world.InputSource = new AutoPilot(null, 5);
        world.Input.ScreenWidth = 720;
        world.Input.ScreenHeight = 1280;
        GameScenes.Register(world);
        world.Scenes.LoadScene(1);
        world.Step(TestWorld.Dt);
        using var scope = world.MakeCurrent();

        // The corners of the sled and the rider's head, in the body's frame.
        Vector3[] outline = [new(-0.7f, 0, -1.3f), new(0.7f, 0, -1.3f), new(-0.7f, 0, 1.3f), new(0.7f, 0, 1.3f), new(0, 1.6f, 0)];
        float worstX = 0, worstY = 0;
        int flights = 0;
        bool wasFlying = false;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            world.Step(TestWorld.Dt);
            var camera = Camera.Main(world)!;
            var rider = world.FindObjectOfType<PathFollower>()!;
            if (!rider.onPath && !wasFlying) flights++;
            wasFlying = !rider.onPath;
            float tanV = MathF.Tan(camera.fieldOfView * MathF.PI / 360f), tanH = tanV * Aspect;
            var toCamera = Quaternion.Inverse(camera.transform.rotation);
            foreach (var corner in outline)
            {
                var local = Vector3.Transform(rider.Car!.TransformPoint(corner) - camera.transform.position, toCamera);
                Assert.True(local.Z > 0.5f, $"frame {frame}: the racer is behind the camera");
                worstX = MathF.Max(worstX, MathF.Abs(local.X / (local.Z * tanH)));
                worstY = MathF.Max(worstY, MathF.Abs(local.Y / (local.Z * tanV)));
            }
        }
        Assert.True(flights > 0, "the pilot never took off; the flight camera went untested");
        // A margin inside the window's edges (1 = the edge): the HUD's corners and the boost button stay off the racer.
        Assert.True(worstX < 0.8f && worstY < 0.6f, $"the racer reached {worstX:0.00} across and {worstY:0.00} up or down");
    }
}
