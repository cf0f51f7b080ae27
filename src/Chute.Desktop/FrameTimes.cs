namespace Chute.Desktop;

/// <summary>
/// Wall time of each frame, for the report's median and 99th percentile. The first frames (shader compiles, mesh
/// uploads) are left out once the run is long enough for that to matter; the buffer keeps the latest frames. Managed
/// allocations and full collections are counted from the first frame <see cref="SettleSeconds"/> into the run (or from
/// the end of the warm-up when the caller gives no run time): the level's first moments (the countdown, pools that
/// grow to size, the JIT's first calls) are over by then.
/// </summary>
internal sealed class FrameTimes(int capacity = 1 << 16)
{
    public const int WarmUpFrames = 10;
    public const double SettleSeconds = 3.0;

    private readonly double[] _ms = new double[capacity];
    private int _recorded;
    private long _allocatedAtWarmUp = -1;
    private long _allocatedLast;
    private int _gen2AtWarmUp = -1;
    private int _framesAtWarmUp;
    private int _gen2Last;
    private long _uncounted;
    private long _allocatedBeforeFirst = -1;
    private int _gen2BeforeFirst;
    private long _firstFrameBytes = -1;
    private int _firstFrameGen2;

    public int Count => Math.Min(_recorded, _ms.Length);

    /// <summary>
    /// Adds a frame that took <paramref name="milliseconds"/>, ending <paramref name="runSeconds"/> into the run;
    /// <paramref name="uncountedBytes"/> of its allocations were the run's own tooling (the screenshot asked for on
    /// the command line), not the game's, and are left out of <see cref="AllocatedBytesPerFrame"/>.
    /// </summary>
    public void Add(double milliseconds, double runSeconds = double.PositiveInfinity, long uncountedBytes = 0)
    {
        _ms[_recorded % _ms.Length] = milliseconds;
        _recorded++;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int gen2 = GC.CollectionCount(2);
        if (_recorded == 1 && _allocatedBeforeFirst >= 0)
        {
            _firstFrameBytes = allocated - _allocatedBeforeFirst - uncountedBytes;
            _firstFrameGen2 = gen2 - _gen2BeforeFirst;
        }
        if (_allocatedAtWarmUp < 0 && _recorded >= WarmUpFrames && runSeconds >= SettleSeconds)
        {
            _allocatedAtWarmUp = allocated;
            _gen2AtWarmUp = gen2;
            _framesAtWarmUp = _recorded;
        }
        if (_allocatedAtWarmUp >= 0 && _recorded > _framesAtWarmUp) _uncounted += uncountedBytes;
        _allocatedLast = allocated;
        _gen2Last = gen2;
    }

    /// <summary>
    /// Called just before the first frame runs. That frame builds the scene the run opens with (on a launch, the level
    /// the player resumes), so its bytes and full collections are that load's: see <see cref="FirstFrameBytes"/>.
    /// </summary>
    public void BeforeFirstFrame()
    {
        if (_recorded != 0) return;
        _allocatedBeforeFirst = GC.GetAllocatedBytesForCurrentThread();
        _gen2BeforeFirst = GC.CollectionCount(2);
    }

    /// <summary>Managed bytes the first frame allocated on the game's thread (the opening scene's load and its first frame drawn); null if not measured.</summary>
    public long? FirstFrameBytes => _firstFrameBytes >= 0 ? _firstFrameBytes : null;

    /// <summary>Full collections during the first frame; null if not measured.</summary>
    public int? FirstFrameGen2Collections => _firstFrameBytes >= 0 ? _firstFrameGen2 : null;

    /// <summary>Managed bytes allocated per frame on the game's thread once the run has settled; null for a run too short to tell.</summary>
    public double? AllocatedBytesPerFrame =>
        _allocatedAtWarmUp >= 0 && _recorded > _framesAtWarmUp ? (_allocatedLast - _allocatedAtWarmUp - _uncounted) / (double)(_recorded - _framesAtWarmUp) : null;

    /// <summary>Full (generation 2) collections once the run has settled; null for a run too short to tell.</summary>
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
