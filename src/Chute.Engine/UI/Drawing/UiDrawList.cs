using System.Numerics;
using Chute.Engine.Rendering;
using Chute.Engine.UI.Sprites;

namespace Chute.Engine.UI.Drawing;

public enum UiDrawKind
{
    /// <summary>An image: a sprite (or plain white) quad, maybe sliced or filled. <see cref="UiGeometry"/> turns it into triangles.</summary>
    Sprite,

    /// <summary>A raw image: a whole texture or render texture through <see cref="UiDrawCommand.uv"/>.</summary>
    RawImage,

    /// <summary>A text label: lines split at '\n', each aligned in the rectangle by <see cref="UiDrawCommand.alignment"/>.</summary>
    Text,
}

/// <summary>
/// One thing the renderer draws for the UI, in window pixels (origin top-left, y down). <see cref="rect"/> is the
/// element's rectangle before rotation; the element turns by <see cref="rotation"/> degrees (clockwise on screen)
/// about <see cref="pivot"/>. <see cref="color"/> is the final colour with alpha (canvas groups and button tints
/// applied), straight, not premultiplied.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public Rect rect;
    public Vector2 pivot;
    public float rotation;
    public Color color;

    /// <summary>The texture to sample: the sprite's texture, the raw image's texture or render texture; null means plain white.</summary>
    public Texture? texture;

    /// <summary>The sampled region in texture coordinates (u from the left, v from the top, 0 … 1).</summary>
    public Rect uv;

    public Sprite? sprite;
    public Image.Type imageType;
    public Image.FillMethod fillMethod;
    public int fillOrigin;
    public float fillAmount;
    public bool fillClockwise;
    public bool fillCenter;

    /// <summary>Slice borders of a sliced image on screen, in pixels: left, bottom, right, top.</summary>
    public Vector4 border;

    public string? text;

    /// <summary>Font size in window pixels (best fit and scaling applied).</summary>
    public float fontSize;

    public TextAnchor alignment;
    public float lineSpacing;

    /// <summary>When set, only the part inside <see cref="clipRect"/> (window pixels) shows (a scroll view's viewport).</summary>
    public bool clipped;

    public Rect clipRect;

    /// <summary>The element this command came from.</summary>
    public Graphic source;

    /// <summary>0 for plain white; otherwise the texture's id, for grouping consecutive commands into one batch.</summary>
    public readonly int textureId => texture?.id ?? 0;
}

/// <summary>
/// The UI of every enabled canvas as a flat list, back to front: canvases by sorting order, and within a canvas
/// parents before children and siblings in order. Rebuilt by <see cref="UiSystem.BuildDrawList()"/> into the same
/// storage each frame. The renderer may batch consecutive commands that share a texture, but must keep the order.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[64];

    public int Count { get; private set; }

    /// <summary>The window size the list was laid out for, in pixels.</summary>
    public Vector2 screenSize { get; internal set; }

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, Count);

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _commands[index];
        }
    }

    internal void Clear()
    {
        // Drop references so destroyed elements and strings are not kept alive by the list.
        Array.Clear(_commands, 0, Count);
        Count = 0;
    }

    internal ref UiDrawCommand Add()
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[Count++];
    }
}
