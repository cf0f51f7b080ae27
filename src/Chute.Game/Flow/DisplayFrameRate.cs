using System.Globalization;
using Chute.Engine.Core;
using Chute.Engine.Gui;
using Chute.Engine.Rendering;

namespace Chute.Game.Flow;

/// <summary>
/// A frame-time overlay: the smoothed frame time and rate, drawn over the whole screen at the chosen corner or edge.
/// The average starts from zero, so the first frames read too fast.
/// </summary>
public sealed class DisplayFrameRate : Component
{
    public enum alignmentType
    {
        Nothing = 0,
        UpperLeft = 1,
        UpperCenter = 2,
        UpperRight = 3,
        MiddleLeft = 4,
        MiddleCenter = 5,
        MiddleRight = 6,
        LowerLeft = 7,
        LowerCenter = 8,
        LowerRight = 9,
    }

    private const float Smoothing = 0.1f;

    public alignmentType selectAlignment = alignmentType.Nothing;
    public Color textColor = new(0f, 1f, 1f, 1f);
    public int fontSize = 10;
    public GuiAnchor textAnchor = GuiAnchor.UpperLeft;
    public float deltaTime;

    private string _text = "";

    /// <summary>What the overlay shows this frame (empty until it has drawn).</summary>
    public string Reading => _text;

    protected override void Awake()
    {
        if (selectAlignment is >= alignmentType.UpperLeft and <= alignmentType.LowerRight)
            textAnchor = (GuiAnchor)((int)selectAlignment - 1);
    }

    protected override void Update()
    {
        deltaTime += (Time.deltaTime - deltaTime) * Smoothing;
        if (selectAlignment == alignmentType.Nothing) return;

        // Formatted on the stack and turned into a string only when the reading changes, so a steady frame rate
        // draws without allocating (the interpolated-string writer boxes its values).
        Span<char> buffer = stackalloc char[64];
        var reading = Format(buffer, deltaTime);
        if (!reading.SequenceEqual(_text)) _text = new string(reading);

        var input = World.Input;
        World.Gui.Label(new ScreenRect(0f, 0f, input.ScreenWidth, input.ScreenHeight), _text, fontSize, textColor, textAnchor);
    }

    /// <summary>"{0:0.0} ms ({1:0.} FPS)" with the frame time in milliseconds and its rate.</summary>
    private static ReadOnlySpan<char> Format(Span<char> buffer, float seconds)
    {
        var culture = CultureInfo.InvariantCulture;
        (seconds * 1000f).TryFormat(buffer, out int n, "0.0", culture);
        n += Append(buffer[n..], " ms (");
        (1f / seconds).TryFormat(buffer[n..], out int rate, "0.", culture);
        n += rate;
        n += Append(buffer[n..], " FPS)");
        return buffer[..n];
    }

    private static int Append(Span<char> buffer, string text)
    {
        text.CopyTo(buffer);
        return text.Length;
    }
}
