using System.Text;
using Chute.Engine.UI;
using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// The UI's font and how it lays text out: letter spacing as a fraction of the size, UTF-8 encoding into a reused
/// buffer for Raylib, and the measure the engine's best fit uses, so fitted text is measured exactly as it is drawn.
/// </summary>
internal sealed unsafe class FontText(Font font) : ITextMeasurer
{
    /// <summary>Letter spacing per unit of font size.</summary>
    public const float Spacing = 0.02f;

    private byte[] _utf8 = new byte[256];

    public Font Font { get; } = font;

    /// <summary>
    /// Encodes <paramref name="text"/> into the shared buffer with a terminating zero and returns its length in bytes.
    /// The buffer stays valid until the next call.
    /// </summary>
    public int Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        return length;
    }

    public Span<byte> Buffer => _utf8;

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize)
    {
        if (line.IsEmpty || fontSize <= 0f) return 0f;
        Encode(line);
        fixed (byte* bytes = _utf8) return Raylib.MeasureTextEx(Font, (sbyte*)bytes, fontSize, fontSize * Spacing).X;
    }
}
