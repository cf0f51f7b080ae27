using Chute.Engine.UI;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Puts the UI's draws into as few runs of one texture as the picture allows. The canvases list their elements back
/// to front, and a panel's rows put text (the font's texture) beside pictures (the atlas), so drawn in that order
/// rlgl's batch breaks at every switch. Only elements that cover each other need their order kept: each one joins
/// the latest run of its own texture that nothing drawn after that run covers where it lies, and starts a new run
/// at the end otherwise. Whatever overlaps is still drawn in list order, so the frame looks the same.
/// </summary>
internal sealed class UiBatchOrder
{
    private Rect[] _bounds = new Rect[256];
    private int[] _next = new int[256];
    private Run[] _runs = new Run[64];
    private int[] _order = new int[256];
    private int _count, _runCount;

    private struct Run
    {
        public int Key, Head, Tail;
        public Rect Bounds;
    }

    /// <summary>Elements added since the last <see cref="Clear"/>.</summary>
    public int Count => _count;

    /// <summary>Runs of one key the elements fall into: the draws they cost.</summary>
    public int RunCount => _runCount;

    public void Clear()
    {
        _count = 0;
        _runCount = 0;
    }

    /// <summary>
    /// Adds the next element in list order: <paramref name="key"/> names what it is drawn with (elements with equal
    /// keys can share a draw) and <paramref name="bounds"/> holds every pixel it may touch.
    /// </summary>
    public void Add(int key, Rect bounds)
    {
        if (_count == _bounds.Length)
        {
            Array.Resize(ref _bounds, _count * 2);
            Array.Resize(ref _next, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }
        int item = _count++;
        _bounds[item] = bounds;
        _next[item] = -1;

        for (int r = _runCount - 1; r >= 0; r--)
        {
            ref var run = ref _runs[r];
            if (run.Key == key)
            {
                _next[run.Tail] = item;
                run.Tail = item;
                run.Bounds = Union(run.Bounds, bounds);
                return;
            }
            if (Overlaps(run.Bounds, bounds) && AnyOverlaps(run.Head, bounds)) break;
        }

        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runCount * 2);
        _runs[_runCount++] = new Run { Key = key, Head = item, Tail = item, Bounds = bounds };
    }

    /// <summary>The elements' indices in the order to draw them: run by run, each run in list order.</summary>
    public ReadOnlySpan<int> Order()
    {
        int n = 0;
        for (int r = 0; r < _runCount; r++)
            for (int item = _runs[r].Head; item >= 0; item = _next[item])
                _order[n++] = item;
        return _order.AsSpan(0, n);
    }

    private bool AnyOverlaps(int head, Rect bounds)
    {
        for (int item = head; item >= 0; item = _next[item])
            if (Overlaps(_bounds[item], bounds)) return true;
        return false;
    }

    // Edges that only touch do not overlap: no pixel centre lies inside both.
    private static bool Overlaps(Rect a, Rect b) =>
        a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));
}
