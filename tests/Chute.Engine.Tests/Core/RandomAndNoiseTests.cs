/*
 * Tests the random generator's ranges and repeatability, and the range, smoothness and variation
 * of Perlin noise, by drawing thousands of samples and checking each one.
 */
using Chute.Engine.Core;

namespace Chute.Engine.Tests.Core;

public class RandomAndNoiseTests
{
    [Fact]
    public void Ranges_follow_the_conventions_and_a_seed_repeats_the_sequence()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int n = a.Range(0, 5);
            Assert.Equal(n, b.Range(0, 5));
            // The upper end of an integer range is left out, so Range(0, 5) gives 0 to 4; the set
            // shows that all five values turn up.
            Assert.InRange(n, 0, 4);
            seen.Add(n);
            Assert.InRange(a.Range(-2f, 3f), -2f, 3f);
            Assert.InRange(a.value, 0f, 1f);
            Assert.True(a.insideUnitSphere.LengthSquared() <= 1f);
            // Draws the same values from b and drops them, to keep both generators at the same
            // point of their sequence for the next comparison.
            b.Range(-2f, 3f); _ = b.value; _ = b.insideUnitSphere;
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal(3, a.Range(3, 3)); // an empty range gives its minimum
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }

    [Fact]
    public void Perlin_noise_lies_in_0_to_1_is_smooth_and_varies()
    {
        float min = 1, max = 0;
        for (int i = 0; i < 4000; i++)
        {
            float x = i * 0.037f, y = i * 0.011f;
            float v = Mathf.PerlinNoise(x, y);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 0.001f, y) - v) < 0.01f);
        }
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
        // Gradient noise is zero at whole-number coordinates, which is the middle of the 0 to 1
        // range.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3, 4), 4);
    }
}
