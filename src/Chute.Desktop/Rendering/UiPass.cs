using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Engine.UI.Drawing;
using Raylib_cs;
using EngineRenderTexture = Chute.Engine.UI.Sprites.RenderTexture;
using EngineTexture2D = Chute.Engine.UI.Sprites.Texture2D;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Draws the canvases' draw list over the 3D scene. Images become triangles through <see cref="UiGeometry"/> and go
/// into rlgl's batch, which only breaks where the texture changes; plain colour and the small pictures all come from
/// one <see cref="UiAtlas"/>, and text from the font's texture. <see cref="UiBatchOrder"/> then draws each texture's
/// elements together wherever nothing of another texture lies between them on screen, so a panel whose rows put text
/// beside pictures costs a few draws rather than one per switch, and what overlaps is still drawn back to front.
/// Text is drawn line by line in the system font, aligned in its rectangle and turned about the element's pivot; a
/// clipped element (inside a scroll view) is cut by a scissor box that changes only where the clip does.
/// </summary>
internal sealed unsafe class UiPass(FontText text, TextureCache textures, UiAtlas atlas, CountedBatch batch)
{
    private readonly UiVertex[] _vertices = new UiVertex[UiGeometry.MaxVertices];
    private readonly UiBatchOrder _order = new();
    private Planned[] _planned = new Planned[256];
    private DrawKey[] _keys = new DrawKey[16];
    private int _keyCount;
    private bool _scissorOn;
    private Rect _scissor;

    public int CommandsDrawnLastFrame { get; private set; }

    public void Draw(World world)
    {
        var list = world.UI.BuildDrawList();
        var commands = list.Commands;
        CommandsDrawnLastFrame = commands.Length;
        if (commands.Length == 0) return;

        Plan(commands);
        batch.Flush();
        Rlgl.DisableBackfaceCulling();
        foreach (int item in _order.Order())
        {
            ref readonly var planned = ref _planned[item];
            ref readonly var cmd = ref commands[planned.Command];
            SetClip(cmd.clipped, cmd.clipRect);
            if (cmd.kind == UiDrawKind.Text) LayOutText(in cmd, draw: true);
            else DrawImage(in cmd, in planned);
        }
        SetClip(false, default);
        Rlgl.SetTexture(0);
        batch.Flush();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Finds each visible command's texture and the screen box it may touch, and hands them to the batch order.
    /// What a draw is made with is its texture and its clip, since a change of scissor box breaks the batch too.
    /// </summary>
    private void Plan(ReadOnlySpan<UiDrawCommand> commands)
    {
        _order.Clear();
        _keyCount = 0;
        if (_planned.Length < commands.Length) _planned = new Planned[Math.Max(commands.Length, _planned.Length * 2)];
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            if (cmd.color.a <= 0f) continue;
            Rect bounds;
            uint textureId;
            var map = default(UvMap);
            if (cmd.kind == UiDrawKind.Text)
            {
                if (cmd.text is not { Length: > 0 } || cmd.fontSize < 1f) continue;
                textureId = text.Font.Texture.Id;
                bounds = LayOutText(in cmd, draw: false);
            }
            else
            {
                textureId = TextureOf(in cmd, out map);
                // The triangles lie inside the element's rectangle, turned about its pivot and cut by its clip.
                bounds = cmd.rect;
            }
            if (cmd.rotation != 0f) bounds = Turned(bounds, cmd.pivot);
            if (cmd.clipped) bounds = Rect.Intersect(bounds, cmd.clipRect);
            _planned[_order.Count] = new Planned(i, textureId, map);
            _order.Add(KeyOf(textureId, cmd.clipped, cmd.clipRect), bounds);
        }
    }

    private uint TextureOf(in UiDrawCommand cmd, out UvMap map)
    {
        // Plain colour and small pictures come from the atlas, so runs of them share one texture; the uvs are mapped
        // into the picture's place there (plain colour samples the white block whatever its uvs).
        if (cmd.texture == null)
        {
            var (u, v) = atlas.White;
            map = new UvMap(u, v, 0f, 0f);
            return atlas.TextureId;
        }
        if (cmd.texture is EngineTexture2D picture && atlas.TryGet(picture, out float u0, out float v0, out float us, out float vs))
        {
            map = new UvMap(u0, v0, us, vs);
            return atlas.TextureId;
        }
        map = new UvMap(0f, 0f, 1f, 1f);
        return textures.TextureId(cmd.texture);
    }

    /// <summary>A box that holds <paramref name="box"/> turned any way about <paramref name="pivot"/>.</summary>
    private static Rect Turned(Rect box, Vector2 pivot)
    {
        float dx = MathF.Max(MathF.Abs(box.xMin - pivot.X), MathF.Abs(box.xMax - pivot.X));
        float dy = MathF.Max(MathF.Abs(box.yMin - pivot.Y), MathF.Abs(box.yMax - pivot.Y));
        float radius = MathF.Sqrt(dx * dx + dy * dy);
        return Rect.MinMax(pivot.X - radius, pivot.Y - radius, pivot.X + radius, pivot.Y + radius);
    }

    private int KeyOf(uint textureId, bool clipped, Rect clip)
    {
        var key = new DrawKey(textureId, clipped, clipped ? clip : default);
        for (int k = 0; k < _keyCount; k++)
            if (_keys[k] == key) return k;
        if (_keyCount == _keys.Length) Array.Resize(ref _keys, _keyCount * 2);
        _keys[_keyCount] = key;
        return _keyCount++;
    }

    private void DrawImage(in UiDrawCommand cmd, in Planned planned)
    {
        int count = UiGeometry.Build(in cmd, _vertices);
        if (count == 0) return;
        var map = planned.Map;
        // A render target's rows are stored bottom-up.
        bool flipV = cmd.texture is EngineRenderTexture;
        var c = RaylibColor.From(cmd.color);

        // Each triangle goes in as a quad with its last corner twice: glyphs are quads too, so images and text
        // share one draw mode and the batch breaks only where the texture changes.
        batch.Reserve(count / 3 * 4);
        RlBatch.Begin(DrawMode.Quads, planned.Texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < count; i += 3)
        {
            Corner(_vertices[i], flipV, map);
            Corner(_vertices[i + 1], flipV, map);
            Corner(_vertices[i + 2], flipV, map);
            Corner(_vertices[i + 2], flipV, map);
        }
        Rlgl.End();
    }

    /// <summary>A visible command in the order the list gave it, with what it is drawn from.</summary>
    private readonly record struct Planned(int Command, uint Texture, UvMap Map);

    /// <summary>What a run of one draw shares: the texture and the scissor box.</summary>
    private readonly record struct DrawKey(uint Texture, bool Clipped, Rect Clip);

    /// <summary>Where a picture's 0 … 1 uvs land in the texture it is drawn from.</summary>
    private readonly record struct UvMap(float U0, float V0, float UScale, float VScale);

    private static void Corner(in UiVertex v, bool flipV, in UvMap map)
    {
        float uvY = flipV ? 1f - v.uv.Y : v.uv.Y;
        Rlgl.TexCoord2f(map.U0 + v.uv.X * map.UScale, map.V0 + uvY * map.VScale);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    /// <summary>
    /// Lays the text's lines out in its rectangle and draws them when <paramref name="draw"/> is set; either way it
    /// returns a box round every glyph before the element's turn (the font's glyphs carry padding and may reach a
    /// little past the measured line, so the box has a margin).
    /// </summary>
    private Rect LayOutText(in UiDrawCommand cmd, bool draw)
    {
        string s = cmd.text!;
        float size = cmd.fontSize;
        float spacing = size * FontText.Spacing;
        float lineStep = size * cmd.lineSpacing;
        int anchor = Math.Clamp((int)cmd.alignment, 0, 8);
        float column = anchor % 3 * 0.5f, row = anchor / 3 * 0.5f;
        var r = cmd.rect;

        int lines = 1;
        foreach (char ch in s) if (ch == '\n') lines++;
        float blockHeight = size + (lines - 1) * lineStep;
        float top = r.y + (r.height - blockHeight) * row;

        int length = text.Encode(s);
        // Two quads a byte is more than the glyphs need (the shadow-free text draws one).
        if (draw) batch.Reserve(length * 4);
        var buffer = text.Buffer;
        // '\n' is a single byte in UTF-8 and never part of another character, so lines split on bytes.
        for (int i = 0; i < length; i++) if (buffer[i] == (byte)'\n') buffer[i] = 0;

        var tint = RaylibColor.From(cmd.color);
        float margin = size * 0.25f + 2f;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        fixed (byte* bytes = buffer)
        {
            int start = 0;
            for (int line = 0; line < lines; line++)
            {
                var s8 = (sbyte*)(bytes + start);
                float width = Raylib.MeasureTextEx(text.Font, s8, size, spacing).X;
                var at = new Vector2(r.x + (r.width - width) * column, top + line * lineStep);
                if (cmd.rotation == 0f) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                if (draw)
                {
                    if (cmd.rotation == 0f) Raylib.DrawTextEx(text.Font, s8, at, size, spacing, tint);
                    else Raylib.DrawTextPro(text.Font, s8, cmd.pivot, cmd.pivot - at, cmd.rotation, size, spacing, tint);
                }
                xMin = MathF.Min(xMin, at.X - margin);
                yMin = MathF.Min(yMin, at.Y - margin);
                xMax = MathF.Max(xMax, at.X + width + margin);
                yMax = MathF.Max(yMax, at.Y + size + margin);
                while (start < length && bytes[start] != 0) start++;
                start++;
            }
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    private void SetClip(bool clipped, Rect clip)
    {
        if (clipped == _scissorOn && (!clipped || clip == _scissor)) return;
        batch.Flush();
        if (_scissorOn) Raylib.EndScissorMode();
        _scissorOn = clipped;
        _scissor = clip;
        if (!clipped) return;
        int x = (int)MathF.Floor(clip.xMin), y = (int)MathF.Floor(clip.yMin);
        int w = Math.Max(0, (int)MathF.Ceiling(clip.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(clip.yMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }
}
