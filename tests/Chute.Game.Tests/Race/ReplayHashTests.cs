using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Game.Race;
using Chute.Game.Rivals;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Race;

/// <summary>
/// Rides the first shipped level with a fixed seed and a scripted hand for fifty seconds and hashes every racer's
/// pose, speed and lane once a second. Any change to how racers ride shows here; when one is meant, run the test,
/// check the new behaviour in the other tests and the game, and store the new value.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ReplayHashTests
{
    private const string Expected = "7e84a2dcbd3e70cb";
    private const int Frames = 3000;
    private const int SampleEvery = 60;

    [Fact]
    public void Level_one_ridden_with_a_fixed_seed_and_script_hashes_to_the_stored_value()
    {
        Assert.Equal(Expected, Ride());
    }

    private static string Ride()
    {
        using var world = TestWorld.Create(seed: 11);
        var input = new ScriptedInput();
        world.InputSource = input;
        GameScenes.Register(world);
        world.Scenes.LoadScene(1);
        world.Step(TestWorld.Dt);
        using var scope = world.MakeCurrent();

        var racers = new List<(string Name, Transform Transform, Func<float> Speed, Func<float> Deviation)>();
        var player = world.FindObjectOfType<PathFollower>()!;
        racers.Add((player.name, player.transform, () => player.speed, () => player.deviation));
        foreach (var rival in world.FindObjectsOfType<AIPathFollower>().OrderBy(r => r.name, StringComparer.Ordinal))
            racers.Add((rival.name, rival.transform, () => rival.speed, () => rival.deviation));
        Assert.True(racers.Count > 1);

        ulong hash = 14695981039346656037UL;
        void Mix(float value)
        {
            uint bits = BitConverter.SingleToUInt32Bits(value);
            for (int b = 0; b < 4; b++)
            {
                hash ^= (bits >> (8 * b)) & 0xff;
                hash *= 1099511628211UL;
            }
        }

        float x = 640f;
        int framesInFlight = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            Script(input, frame, ref x);
            world.Step(TestWorld.Dt);
            if (!player.onPath) framesInFlight++;
            if (frame % SampleEvery != SampleEvery - 1) continue;
            foreach (var (_, t, speed, deviation) in racers)
            {
                Vector3 p = t.position;
                Quaternion q = t.rotation;
                Mix(p.X); Mix(p.Y); Mix(p.Z);
                Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
                Mix(speed()); Mix(deviation());
            }
        }
        // The script is meant to cover take-offs, landings and the finish; the hash only means something if it does.
        Assert.True(framesInFlight > 30, "the player never took off");
        Assert.True(player.isfinish, "the player never reached the finish");
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The hand: a press to start, drags both ways, a long push to each rim (take-offs and landings), a spell with no
    /// hand at all, and a weave to the end.
    /// </summary>
    private static void Script(ScriptedInput input, int frame, ref float x)
    {
        float step = frame switch
        {
            < 30 => float.NaN,
            < 600 => 0.5f * MathF.Sin(frame / 30f),
            < 640 => 3f,
            < 900 => float.NaN,
            < 1800 => 0.6f * MathF.Sin(frame / 45f),
            < 1840 => -3f,
            < 2100 => float.NaN,
            _ => (frame / 120) % 2 == 0 ? 0.4f : -0.4f,
        };
        if (float.IsNaN(step))
        {
            input.Release();
            return;
        }
        x += step;
        if (frame is 30 or 900 or 2100) input.Press(new Vector2(x, 360));
        else input.Drag(new Vector2(x, 360));
    }
}
