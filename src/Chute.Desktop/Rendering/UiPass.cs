using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Engine.UI.Drawing;
using Raylib_cs;
using EngineRenderTexture = Chute.Engine.UI.Sprites.RenderTexture;
using EngineTexture2D = Chute.Engine.UI.Sprites.Texture2D;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Draws the canvases' draw list over the 3D scene, back to front. Images become triangles through
/// <see cref="UiGeometry"/> and go into rlgl's batch, which only breaks where the texture changes, so consecutive
/// elements that share a texture cost one draw call; plain colour and the small pictures all come from one
/// <see cref="UiAtlas"/>, so only text breaks a run of them. Text is drawn line by line in the system font, aligned in its
/// rectangle and turned about the element's pivot; a clipped element (inside a scroll view) is cut by a scissor
/// box that changes only where the clip does.
/// </summary>
internal sealed unsafe class UiPass(FontText text, TextureCache textures, UiAtlas atlas, CountedBatch batch)
{
    private readonly UiVertex[] _vertices = new UiVertex[UiGeometry.MaxVertices];
    private bool _scissorOn;
    private Rect _scissor;

    public int CommandsDrawnLastFrame { get; private set; }

    public void Draw(World world)
    {
        var list = world.UI.BuildDrawList();
        var commands = list.Commands;
        CommandsDrawnLastFrame = commands.Length;
        if (commands.Length == 0) return;

        batch.Flush();
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var cmd in commands)
        {
            SetClip(cmd.clipped, cmd.clipRect);
            if (cmd.kind == UiDrawKind.Text) DrawText(in cmd);
            else DrawImage(in cmd);
        }
        SetClip(false, default);
        Rlgl.SetTexture(0);
        batch.Flush();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(in UiDrawCommand cmd)
    {
        if (cmd.color.a <= 0f) return;
        int count = UiGeometry.Build(in cmd, _vertices);
        if (count == 0) return;

        // Plain colour and small pictures come from the atlas, so runs of them share one texture; the uvs are mapped
        // into the picture's place there (plain colour samples the white block whatever its uvs).
        var map = new UvMap(0f, 0f, 1f, 1f);
        uint textureId;
        if (cmd.texture == null)
        {
            textureId = atlas.TextureId;
            var (u, v) = atlas.White;
            map = new UvMap(u, v, 0f, 0f);
        }
        else if (cmd.texture is EngineTexture2D picture && atlas.TryGet(picture, out float u0, out float v0, out float us, out float vs))
        {
            textureId = atlas.TextureId;
            map = new UvMap(u0, v0, us, vs);
        }
        else textureId = textures.TextureId(cmd.texture);
        // A render target's rows are stored bottom-up.
        bool flipV = cmd.texture is EngineRenderTexture;
        var c = RaylibColor.From(cmd.color);

        // Each triangle goes in as a quad with its last corner twice: glyphs are quads too, so images and text
        // share one draw mode and the batch breaks only where the texture changes.
        batch.Reserve(count / 3 * 4);
        RlBatch.Begin(DrawMode.Quads, textureId);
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

    /// <summary>Where a picture's 0 … 1 uvs land in the texture it is drawn from.</summary>
    private readonly record struct UvMap(float U0, float V0, float UScale, float VScale);

    private static void Corner(in UiVertex v, bool flipV, in UvMap map)
    {
        float uvY = flipV ? 1f - v.uv.Y : v.uv.Y;
        Rlgl.TexCoord2f(map.U0 + v.uv.X * map.UScale, map.V0 + uvY * map.VScale);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    private void DrawText(in UiDrawCommand cmd)
    {
        if (cmd.color.a <= 0f || cmd.text is not { Length: > 0 } s || cmd.fontSize < 1f) return;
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
        batch.Reserve(length * 4);
        var buffer = text.Buffer;
        // '\n' is a single byte in UTF-8 and never part of another character, so lines split on bytes.
        for (int i = 0; i < length; i++) if (buffer[i] == (byte)'\n') buffer[i] = 0;

        var tint = RaylibColor.From(cmd.color);
        fixed (byte* bytes = buffer)
        {
            int start = 0;
            for (int line = 0; line < lines; line++)
            {
                var s8 = (sbyte*)(bytes + start);
                float width = Raylib.MeasureTextEx(text.Font, s8, size, spacing).X;
                var at = new Vector2(r.x + (r.width - width) * column, top + line * lineStep);
                if (cmd.rotation == 0f)
                    Raylib.DrawTextEx(text.Font, s8, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, spacing, tint);
                else
                    Raylib.DrawTextPro(text.Font, s8, cmd.pivot, cmd.pivot - at, cmd.rotation, size, spacing, tint);
                while (start < length && bytes[start] != 0) start++;
                start++;
            }
        }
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
