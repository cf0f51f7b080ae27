/*
 * Walks a list of GUI commands once, filling a rectangle for each box and handing other commands
 * that carry text to the label routine. A label is encoded to UTF-8, measured, aligned inside its
 * rectangle, then drawn twice from the same bytes, shadow first. The byte buffer is shared by
 * successive labels, so each one overwrites the last.
 */
using System.Numerics;
using System.Text;
using Chute.Engine.Gui;
using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Draws the immediate-mode GUI's boxes and labels over the 3D scene, in the order they were asked for. Labels get
/// a soft drop shadow so light text stays legible on a bright sky. Text is encoded into a reused buffer.
/// </summary>
internal sealed unsafe class GuiPass : IDisposable
{
    private readonly Font _font;
    /// <summary>
    /// Decides whether Dispose unloads the font; when false, its owner must keep it loaded while
    /// this pass draws.
    /// </summary>
    private readonly bool _ownsFont;
    private byte[] _utf8 = new byte[256];

    public GuiPass(Font font, bool ownsFont)
    {
        _font = font;
        _ownsFont = ownsFont;
    }

    public void Draw(ReadOnlySpan<GuiCommand> commands)
    {
        foreach (ref readonly var command in commands)
        {
            var r = command.Rect;
            if (command.Kind == GuiCommandKind.Box)
                Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), RaylibColor.From(command.Color));
            else if (command.Text != null)
                DrawLabel(command);
        }
    }

    private void DrawLabel(in GuiCommand command)
    {
        string text = command.Text!;
        // The worst-case size plus one byte for the terminating zero, since Raylib reads a C
        // string.
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;

        float size = command.FontSize;
        float spacing = size * 0.02f;
        fixed (byte* bytes = _utf8)
        {
            var s = (sbyte*)bytes;
            Vector2 extent = Raylib.MeasureTextEx(_font, s, size, spacing);
            // Anchors count row by row through a 3×3 grid: 5 gives column 1 and row 0.5, the right
            // edge at mid-height.
            int anchor = Math.Clamp((int)command.Anchor, 0, 8);
            float column = anchor % 3 * 0.5f, row = anchor / 3 * 0.5f;
            var r = command.Rect;
            var at = new Vector2(
                MathF.Round(r.x + (r.width - extent.X) * column),
                MathF.Round(r.y + (r.height - extent.Y) * row));
            // Size 36 shifts the shadow 2 pixels; small text still gets 1.
            float shadowOffset = MathF.Max(1f, MathF.Round(size / 18f));
            var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, RaylibColor.ToByte(command.Color.a * 0.45f));
            Raylib.DrawTextEx(_font, s, at + new Vector2(shadowOffset, shadowOffset), size, spacing, shadow);
            Raylib.DrawTextEx(_font, s, at, size, spacing, RaylibColor.From(command.Color));
        }
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
    }
}
