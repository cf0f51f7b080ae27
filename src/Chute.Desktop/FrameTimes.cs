namespace Chute.Desktop;

/// <summary>
/// Wall time of each frame, for the report's median and 99th percentile. The first frames (shader compiles, mesh
/// uploads) are left out once the run is long enough for that to matter; the buffer keeps the latest frames.
/// </summary>
internal sealed class FrameTimes(int capacity = 1 << 16)
{
    public const int WarmUpFrames = 10;

    private readonly double[] _ms = new double[capacity];
    private int _recorded;
    private long _allocatedAtWarmUp = -1;
    private long _allocatedLast;
    private int _gen2AtWarmUp = -1;
    private int _gen2Last;

    public int Count => Math.Min(_recorded, _ms.Length);

    public void Add(double milliseconds)
    {
        _ms[_recorded % _ms.Length] = milliseconds;
        _recorded++;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int gen2 = GC.CollectionCount(2);
        if (_recorded == WarmUpFrames)
        {
            _allocatedAtWarmUp = allocated;
            _gen2AtWarmUp = gen2;
        }
        _allocatedLast = allocated;
        _gen2Last = gen2;
    }

    /// <summary>Managed bytes allocated per frame on the game's thread after the warm-up; null for a run too short to tell.</summary>
    public double? AllocatedBytesPerFrame =>
        _allocatedAtWarmUp >= 0 && _recorded > WarmUpFrames ? (_allocatedLast - _allocatedAtWarmUp) / (double)(_recorded - WarmUpFrames) : null;

    /// <summary>Full (generation 2) collections after the warm-up; null for a run too short to tell.</summary>
    public int? Gen2Collections => _gen2AtWarmUp >= 0 ? _gen2Last - _gen2AtWarmUp : null;

    public double? Median => Percentile(0.5);
    public double? P99 => Percentile(0.99);

    /// <summary>The nearest-rank percentile of the kept frames; null before any frame.</summary>
    public double? Percentile(double p)
    {
        int n = Count;
        if (n == 0) return null;
        int skip = _recorded > WarmUpFrames * 2 && _recorded <= _ms.Length ? WarmUpFrames : 0;
        var sorted = _ms.AsSpan(skip, n - skip).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
