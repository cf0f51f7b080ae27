/*
 * Checks that a ButtonPulse leaves its scale alone until StartAni, then swings it around the scale
 * it had at that call. Swing plays the frames, checks on each that X and Y stay equal, and returns
 * the smallest and largest X for the tests to judge. StartAni has to come before Swing, because
 * without it the scale does not move.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Game.Flow;

namespace Chute.Game.Tests.Flow;

public class ButtonPulseTests
{
    private static (float min, float max) Swing(World world, Transform t, int frames)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < frames; i++)
        {
            world.Step(TestWorld.Dt);
            Assert.Equal(t.localScale.X, t.localScale.Y);
            min = MathF.Min(min, t.localScale.X);
            max = MathF.Max(max, t.localScale.X);
        }
        return (min, max);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_breathes_between_nine_and_eleven_tenths_of_its_size(bool unscaled)
    {
        using var world = TestWorld.Create();
        var pulse = world.AddObject<ButtonPulse>("Button");
        pulse.useUnscaledTime = unscaled;
        pulse.transform.localScale = new Vector3(2f);
        world.Step(10, TestWorld.Dt);
        Assert.Equal(new Vector3(2f), pulse.transform.localScale);

        pulse.StartAni();
        var (min, max) = Swing(world, pulse.transform, 240);
        // With a base of 2 the limits are 2 × 0.9 = 1.8 and 2 × 1.1 = 2.2. Frames only sample the
        // swing, so a peak may be missed by up to 0.01.
        Assert.InRange(min, 1.8f - 1e-4f, 1.81f);
        Assert.InRange(max, 2.19f, 2.2f + 1e-4f);
    }

    [Fact]
    public void On_real_time_it_keeps_pulsing_while_paused()
    {
        using var world = TestWorld.Create();
        var pulse = world.AddObject<ButtonPulse>("Button");
        pulse.StartAni();
        world.Time.timeScale = 0f;
        var (min, max) = Swing(world, pulse.transform, 120);
        Assert.True(max - min > 0.1f);
    }

    [Fact]
    public void Starting_again_takes_the_already_pulsed_size_as_the_base()
    {
        using var world = TestWorld.Create();
        var pulse = world.AddObject<ButtonPulse>("Button");
        pulse.StartAni();
        world.Step(40, TestWorld.Dt);
        var pulsed = pulse.transform.localScale;
        // If the size were still one here, the last check could not tell a new base from the old.
        Assert.NotEqual(Vector3.One, pulsed);

        pulse.StartAni();
        Assert.Equal(pulsed, pulse.originalScale);
    }
}
