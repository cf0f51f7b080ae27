namespace Chute.Desktop;

/// <summary>
/// Draw calls and triangles per frame in a window, for the report's medians: machine-independent figures of what the
/// renderer asks of the GPU. The first frames are left out as <see cref="FrameTimes"/> leaves them out.
/// </summary>
internal sealed class RenderCounts(int capacity = 1 << 16)
{
    private readonly int[] _draws = new int[capacity];
    private readonly int[] _triangles = new int[capacity];
    private readonly int[] _uiDraws = new int[capacity];
    private int _recorded;

    public void Add(int drawCalls, int triangles, int uiDrawCalls = 0)
    {
        int i = _recorded % capacity;
        _draws[i] = drawCalls;
        _triangles[i] = triangles;
        _uiDraws[i] = uiDrawCalls;
        _recorded++;
    }

    public int? MedianDrawCalls => Median(_draws);
    public int? MedianTriangles => Median(_triangles);

    /// <summary>The canvases' share of <see cref="MedianDrawCalls"/>.</summary>
    public int? MedianUiDrawCalls => Median(_uiDraws);

    private int? Median(int[] values)
    {
        int n = Math.Min(_recorded, capacity);
        if (n == 0) return null;
        int skip = _recorded > FrameTimes.WarmUpFrames * 2 && _recorded <= capacity ? FrameTimes.WarmUpFrames : 0;
        var sorted = values.AsSpan(skip, n - skip).ToArray();
        Array.Sort(sorted);
        return sorted[(sorted.Length - 1) / 2];
    }
}
