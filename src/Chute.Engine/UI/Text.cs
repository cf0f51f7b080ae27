using Chute.Engine.Core;

namespace Chute.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text label in the UI. Lines break at '\n' only; long lines run past the rectangle unless best fit shrinks
/// the font until every line fits. Font sizes are canvas units (reference pixels).
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";

    // Best fit is worth caching: the renderer's text measure may be slow, and the inputs rarely change.
    private string? _fitText;
    private float _fitWidth = -1, _fitHeight = -1;
    private int _fitMin, _fitMax;
    private int _fitSize;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public int fontSize { get; set; } = 32;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Distance between baselines, as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1f;

    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 64;

    /// <summary>The font size to draw at, in canvas units, for a rectangle of the given size.</summary>
    internal int SizeFor(float width, float height, ITextMeasurer measurer)
    {
        if (!resizeTextForBestFit) return fontSize;
        if (ReferenceEquals(_fitText, _text) && _fitWidth == width && _fitHeight == height
            && _fitMin == resizeTextMinSize && _fitMax == resizeTextMaxSize)
            return _fitSize;

        int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize);
        if (!Fits(hi, width, height, measurer))
        {
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(mid, width, height, measurer)) lo = mid;
                else hi = mid - 1;
            }
        }
        else lo = hi;

        _fitText = _text;
        _fitWidth = width;
        _fitHeight = height;
        _fitMin = resizeTextMinSize;
        _fitMax = resizeTextMaxSize;
        _fitSize = lo;
        return lo;
    }

    private bool Fits(int size, float width, float height, ITextMeasurer measurer)
    {
        int lines = 1;
        var span = _text.AsSpan();
        while (true)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            if (measurer.MeasureWidth(line, size) > width) return false;
            if (nl < 0) break;
            lines++;
            span = span[(nl + 1)..];
        }
        float totalHeight = size + (lines - 1) * size * lineSpacing;
        return totalHeight <= height;
    }

    /// <summary>The width of the widest line at the label's font size, in canvas units.</summary>
    public float preferredWidth => MeasureWidest(fontSize, World.UI.TextMeasurer);

    private float MeasureWidest(int size, ITextMeasurer measurer)
    {
        float widest = 0;
        var span = _text.AsSpan();
        while (true)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            widest = MathF.Max(widest, measurer.MeasureWidth(line, size));
            if (nl < 0) return widest;
            span = span[(nl + 1)..];
        }
    }
}

/// <summary>Measures text the way the renderer will draw it. The desktop renderer puts its font's measure here.</summary>
public interface ITextMeasurer
{
    /// <summary>The width of one line of text at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float MeasureWidth(ReadOnlySpan<char> line, float fontSize);
}

/// <summary>A font-free estimate (average glyph about 0.55 of the size), for headless runs and tests.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize) => line.Length * fontSize * 0.55f;
}
