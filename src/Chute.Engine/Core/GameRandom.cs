using System.Numerics;

namespace Chute.Engine.Core;

/// <summary>
/// The world's random numbers (xoshiro128**), seedable so a run can be repeated.
/// Integer ranges exclude the maximum; float ranges include both ends.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed = 12345) => InitState(seed);

    public void InitState(int seed)
    {
        // SplitMix32 spreads one seed over the four words of state.
        uint x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>
    /// A seed for a random source of its own (a pilot, an effect) drawn from a run's seed: the same run seed always
    /// gives the same stream, and different streams do not repeat the world's own sequence.
    /// </summary>
    public static int Derive(int seed, int stream)
    {
        uint x = (uint)seed ^ ((uint)stream * 0x632BE5ABu);
        return (int)SplitMix(ref x);
    }

    private static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A value in 0 … 1, both ends included.</summary>
    public float value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>An integer in <paramref name="minInclusive"/> … <paramref name="maxExclusive"/> − 1; the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in <paramref name="min"/> … <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A point inside the unit sphere, uniformly spread.</summary>
    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
