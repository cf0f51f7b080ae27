using Chute.Engine.Rendering;

namespace Chute.Engine.Gui;

public enum GuiCommandKind
{
    Box,
    Label,
}

/// <summary>One thing to draw on the screen this frame. The text is the caller's string, never copied.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, ScreenRect Rect, Color Color, string? Text, float FontSize, GuiAnchor Anchor);

/// <summary>
/// Immediate-mode screen drawing: components call Label and Box from their every-frame
/// callbacks and the window draws the list after the 3D scene, in call order. The frame loop empties the list at the
/// input stage, so whatever was not asked for again this frame is gone. The list's storage is reused frame to frame.
/// </summary>
public sealed class ImmediateGui
{
    public const float DefaultFontSize = 24f;

    private GuiCommand[] _commands = new GuiCommand[64];
    private int _count;

    /// <summary>This frame's commands in the order they were made.</summary>
    public ReadOnlySpan<GuiCommand> Commands => _commands.AsSpan(0, _count);

    public int Count => _count;

    /// <summary>A filled rectangle.</summary>
    public void Box(ScreenRect rect, Color color) => Add(new GuiCommand(GuiCommandKind.Box, rect, color, null, 0f, GuiAnchor.UpperLeft));

    /// <summary>Text placed in <paramref name="rect"/> by <paramref name="anchor"/>; the font size is its line height in pixels.</summary>
    public void Label(ScreenRect rect, string text, float fontSize, Color color, GuiAnchor anchor = GuiAnchor.UpperLeft)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || !float.IsFinite(fontSize)) return;
        Add(new GuiCommand(GuiCommandKind.Label, rect, color, text, fontSize, anchor));
    }

    public void Label(ScreenRect rect, string text) => Label(rect, text, DefaultFontSize, Color.White);

    internal void BeginFrame()
    {
        // Drop the strings so last frame's texts can be collected; the array itself stays.
        Array.Clear(_commands, 0, _count);
        _count = 0;
    }

    private void Add(in GuiCommand command)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_count++] = command;
    }
}
