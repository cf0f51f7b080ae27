using System.Numerics;
using Chute.Engine.Effects;
using Raylib_cs;
using EngineColor = Chute.Engine.Rendering.Color;

namespace Chute.Desktop.Rendering;

/// <summary>
/// World labels: each is measured on the screen first, so the layout can keep far ones legible and move apart those
/// that would cover each other; then each is drawn as glyph quads facing the camera, where the layout put it.
/// </summary>
internal sealed unsafe partial class EffectsPass
{
    /// <summary>A label that passed the distance and behind-the-camera tests, with its size fixed for this frame.</summary>
    private struct LabelSlot
    {
        public TextLabel3D label;
        public Vector3 anchor, right, up;

        /// <summary>Letter height in world units after the screen-height limits.</summary>
        public float size;

        /// <summary>World units per pixel at the label's distance.</summary>
        public float worldPerPixel;

        /// <summary>Width of the text in font units.</summary>
        public float width;
    }

    private LabelSlot[] _slots = new LabelSlot[16];
    private ScreenLabel[] _boxes = new ScreenLabel[16];
    private int[] _order = new int[16];

    private void DrawLabels(List<TextLabel3D> labels, in CameraView view)
    {
        if (labels.Count > _slots.Length)
        {
            int grown = Math.Max(labels.Count, _slots.Length * 2);
            _slots = new LabelSlot[grown];
            _boxes = new ScreenLabel[grown];
            _order = new int[grown];
        }
        int n = 0;
        for (int i = 0; i < labels.Count; i++)
            if (Measure(labels[i], view, ref _slots[n], ref _boxes[n])) n++;
        LabelLayout.Arrange(_boxes.AsSpan(0, n), _order);
        for (int i = 0; i < n; i++) DrawLabel(in _slots[i], _boxes[i].shift, _boxes[i].lift);
    }

    private bool Measure(TextLabel3D label, in CameraView view, ref LabelSlot slot, ref ScreenLabel box)
    {
        var anchor = label.AnchorPosition;
        var toLabel = anchor - view.Position;
        if (label.maxDistance > 0f && toLabel.LengthSquared() > label.maxDistance * label.maxDistance) return false;
        float depth = Vector3.Dot(toLabel, view.Forward);
        if (depth <= view.Near) return false;

        var rotation = label.FacingRotation(view.Position, view.Up);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float size = label.characterSize;
        if (size <= 0f || !view.WorldToScreen(anchor, out var a) || !view.WorldToScreen(anchor + up * size, out var b)) return false;
        float pixels = Vector2.Distance(a, b);
        if (pixels < 1e-4f) return false;
        float worldPerPixel = size / pixels;
        // Close up the letters stop growing; far away they stop shrinking, so the place over a far racer stays readable.
        pixels = LabelLayout.ClampHeight(pixels, view.Height);
        size = pixels * worldPerPixel;

        float spacing = _font.BaseSize * FontText.Spacing;
        float width = 0f;
        string text = label.text;
        for (int i = 0; i < text.Length; i++) width += Advance(text[i], spacing);
        width -= spacing;
        float fontToPixels = pixels / MathF.Max(1, _font.BaseSize);
        float topOffset = label.anchor == TextAnchor3D.Bottom ? pixels : pixels * 0.5f;

        slot = new LabelSlot { label = label, anchor = anchor, right = right, up = up, size = size, worldPerPixel = worldPerPixel, width = width };
        box = new ScreenLabel
        {
            top = new Vector2(a.X, a.Y - topOffset),
            size = new Vector2(width * fontToPixels, pixels),
            depth = depth,
        };
        return true;
    }

    private void DrawLabel(in LabelSlot slot, float shiftPixels, float liftPixels)
    {
        var label = slot.label;
        float size = slot.size;
        var right = slot.right;
        var up = slot.up;
        float scale = size / MathF.Max(1, _font.BaseSize);
        float spacing = _font.BaseSize * FontText.Spacing;
        float top = label.anchor == TextAnchor3D.Bottom ? _font.BaseSize : _font.BaseSize * 0.5f;
        var anchor = slot.anchor + (right * shiftPixels + up * liftPixels) * slot.worldPerPixel;
        var origin = anchor - right * (slot.width * 0.5f * scale) + up * (top * scale);

        string text = label.text;
        _batch.Reserve(text.Length * 8);
        RlBatch.Begin(DrawMode.Quads, _font.Texture.Id);
        // A dark copy a little down and to the right keeps light text readable on a bright sky.
        var shadowOffset = (right - up) * (size * 0.05f);
        var shadow = RaylibColor.From(new EngineColor(0f, 0f, 0f, label.color.a * 0.5f));
        Glyphs(text, origin + shadowOffset, right, up, scale, spacing, shadow);
        Glyphs(text, origin, right, up, scale, spacing, RaylibColor.From(label.color));
        Rlgl.End();
    }

    private void Glyphs(string text, Vector3 origin, Vector3 right, Vector3 up, float scale, float spacing, Raylib_cs.Color color)
    {
        float pen = 0f;
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        float pad = _font.GlyphPadding;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            int index = Raylib.GetGlyphIndex(_font, ch);
            var glyph = _font.Glyphs[index];
            var rec = _font.Recs[index];
            if (ch != ' ' && ch != '\t')
            {
                float x0 = (pen + glyph.OffsetX - pad) * scale, y0 = (glyph.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2f * pad) * scale, y1 = y0 + (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Vertex(origin + right * x0 - up * y0, color, u0, v0);
                Vertex(origin + right * x1 - up * y0, color, u1, v0);
                Vertex(origin + right * x1 - up * y1, color, u1, v1);
                Vertex(origin + right * x0 - up * y1, color, u0, v1);
            }
            pen += Advance(ch, spacing);
        }
    }

    private float Advance(char ch, float spacing)
    {
        int index = Raylib.GetGlyphIndex(_font, ch);
        var glyph = _font.Glyphs[index];
        return (glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width) + spacing;
    }
}
