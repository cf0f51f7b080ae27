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
    public void In_a_tall_window_the_players_racer_rides_low_in_the_view_and_inside_it_for_a_whole_piloted_race()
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
        // Screen heights run from −1 (bottom edge) to 1 (top edge), widths from −1 to 1 across.
        float worstX = 0, top = -1, bottom = 1, heightSum = 0;
        const int Frames = 60 * 30;
        int flights = 0;
        bool wasFlying = false;
        for (int frame = 0; frame < Frames; frame++)
        {
            world.Step(TestWorld.Dt);
            var camera = Camera.Main(world)!;
            var rider = world.FindObjectOfType<PathFollower>()!;
            if (!rider.onPath && !wasFlying) flights++;
            wasFlying = !rider.onPath;
            float tanV = MathF.Tan(camera.fieldOfView * MathF.PI / 360f), tanH = tanV * Aspect;
            var toCamera = Quaternion.Inverse(camera.transform.rotation);
            float frameHeight = 0;
            foreach (var corner in outline)
            {
                var local = Vector3.Transform(rider.Car!.TransformPoint(corner) - camera.transform.position, toCamera);
                Assert.True(local.Z > 0.5f, $"frame {frame}: the racer is behind the camera");
                float y = local.Y / (local.Z * tanV) - camera.lensShiftY;
                worstX = MathF.Max(worstX, MathF.Abs(local.X / (local.Z * tanH)));
                top = MathF.Max(top, y);
                bottom = MathF.Min(bottom, y);
                frameHeight += y / outline.Length;
            }
            heightSum += frameHeight;
        }
        Assert.True(flights > 0, "the pilot never took off; the flight camera went untested");
        // A margin inside the window's edges (1 = the edge): the HUD's top row and the boost button stay off the racer.
        Assert.True(worstX < 0.8f && top < 0.6f && bottom > -0.85f,
            $"the racer reached {worstX:0.00} across, {top:0.00} up and {bottom:0.00} down");
        // Not small in the middle over a screenful of slide under the camera: low in the view, the slide ahead above it.
        float height = heightSum / Frames;
        Assert.True(height < -0.25f, $"the racer rode at {height:0.00} on average");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void A_wide_window_keeps_the_plain_centred_lens(int width, int height)
    {
        using var world = TestWorld.Create();
        var fit = world.CreateObject("Rig").AddComponent<LensFit>();
        Assert.Equal((62f, 0f), fit.Fit(width, height));
    }
}
