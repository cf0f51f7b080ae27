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
    private long _allocatedBeforeFrame = -1;
    private int _gen2BeforeFrame;
    private string? _loadedThisFrame;
    private int _switchCollections;
    private int _switchCollectionsThisFrame;
    private readonly List<SceneLoad> _loads = [];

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
        if (_loadedThisFrame != null && _allocatedBeforeFrame >= 0)
            _loads.Add(new SceneLoad(_loadedThisFrame, allocated - _allocatedBeforeFrame - uncountedBytes,
                gen2 - _gen2BeforeFrame - _switchCollectionsThisFrame, _switchCollectionsThisFrame));
        _loadedThisFrame = null;
        _switchCollectionsThisFrame = 0;
        _allocatedBeforeFrame = allocated;
        _gen2BeforeFrame = gen2;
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
    /// Called just before the first frame runs, so the first frame's bytes count from here; <paramref name="switchCollections"/>
    /// as for <see cref="SceneLoaded"/>.
    /// </summary>
    public void BeforeFirstFrame(int switchCollections)
    {
        if (_recorded != 0) return;
        _switchCollections = switchCollections;
        _allocatedBeforeFrame = GC.GetAllocatedBytesForCurrentThread();
        _gen2BeforeFrame = GC.CollectionCount(2);
    }

    /// <summary>
    /// A scene was loaded during the frame being run: that frame's managed bytes on the game's thread and its full
    /// collections, from the start of its load to its first frame drawn, go down as the scene's load (see
    /// <see cref="Loads"/>). On a launch these are the start scene's and then the level the player resumes.
    /// <paramref name="switchCollections"/> is how many full collections the scene switches have asked for so far
    /// (see <see cref="Chute.Engine.Core.SceneManager.collectionsBetweenScenes"/>): the one a switch makes between the
    /// last scene and this one is no part of the load, so it is counted apart.
    /// </summary>
    public void SceneLoaded(string scene, int switchCollections)
    {
        _loadedThisFrame = _loadedThisFrame == null ? scene : _loadedThisFrame + " + " + scene;
        _switchCollectionsThisFrame += switchCollections - _switchCollections;
        _switchCollections = switchCollections;
    }

    /// <summary>The scenes loaded in the run, in order, with what their frames cost (see <see cref="SceneLoaded"/>).</summary>
    public IReadOnlyList<SceneLoad> Loads => _loads;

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

/// <summary>
/// A scene's load: the managed bytes and full collections of the frame it was loaded in, and apart from those the
/// full collection the switch asked for as it let the last scene go.
/// </summary>
internal readonly record struct SceneLoad(string Scene, long AllocatedBytes, int Gen2Collections, int SwitchCollections);
