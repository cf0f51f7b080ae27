using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Engine.UI.Sprites;

/// <summary>A signed distance in pixels from a shape's edge: negative inside, positive outside.</summary>
public delegate float SignedDistance(Vector2 p);

/// <summary>
/// Paints shapes given as signed distance functions into a transparent RGBA picture, anti-aliased by the distance
/// itself (a pixel one half pixel outside the edge is half covered), layers composited front over back.
/// Coordinates are pixels with the origin at the top-left corner and y down, like the texture's rows.
/// <para>
/// The layers are painted pixel by pixel, each pixel through every layer in turn, so the painting needs no
/// picture-sized canvas of floats. The texture keeps the painter and paints when its bytes are copied or first asked
/// for (see <see cref="Texture2D"/>), which may be on another thread and more than once: a shape and a colour
/// function must give the same answers for as long as the texture lives, and must not change anything.
/// </para>
/// </summary>
public sealed class SdfPainter
{
    private readonly List<Layer> _layers = [];
    private bool _made;

    public SdfPainter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, not {width}×{height}.");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints the inside of <paramref name="shape"/> in <paramref name="color"/> over what is there.</summary>
    public SdfPainter Fill(SignedDistance shape, Color color) => Add(new Layer(shape, color, null));

    /// <summary>Paints with a colour that varies over the picture (a gradient), inside <paramref name="shape"/>.</summary>
    public SdfPainter Fill(SignedDistance shape, Func<Vector2, Color> colorAt) => Add(new Layer(shape, default, colorAt));

    private SdfPainter Add(Layer layer)
    {
        if (_made) throw new InvalidOperationException("The picture is made already; a painter paints one texture.");
        _layers.Add(layer);
        return this;
    }

    /// <summary>The picture as a texture, painted when its bytes are first needed. This ends the painting.</summary>
    public Texture2D ToTexture(string name)
    {
        if (_made) throw new InvalidOperationException("The picture is made already; a painter paints one texture.");
        _made = true;
        return new Texture2D(Width, Height, name, this);
    }

    /// <summary>Writes the picture's RGBA rows into <paramref name="px"/>, each <paramref name="rowBytes"/> after the last.</summary>
    internal void Paint(Span<byte> px, int rowBytes)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // "Over" in premultiplied form, turned back to straight alpha for the texture.
                float r = 0f, g = 0f, b = 0f, a = 0f;
                foreach (var layer in _layers)
                {
                    float coverage = Math.Clamp(0.5f - layer.Shape(p), 0f, 1f);
                    if (coverage <= 0f) continue;
                    var c = layer.ColorAt?.Invoke(p) ?? layer.Color;
                    float over = c.a * coverage;
                    float keep = 1f - over;
                    r = c.r * over + r * keep;
                    g = c.g * over + g * keep;
                    b = c.b * over + b * keep;
                    a = over + a * keep;
                }
                int i = y * rowBytes + x * 4;
                float inv = a > 1e-6f ? 1f / a : 0f;
                px[i] = ToByte(r * inv);
                px[i + 1] = ToByte(g * inv);
                px[i + 2] = ToByte(b * inv);
                px[i + 3] = ToByte(a);
            }
        }
    }

    public Sprite ToSprite(string name, Vector4 border = default) => Sprite.Create(ToTexture(name), border);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private readonly record struct Layer(SignedDistance Shape, Color Color, Func<Vector2, Color>? ColorAt);
}

/// <summary>Signed distance functions for the shapes the game's pictures are made of (pixels, y down).</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    /// <summary>A rectangle of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke of width 2 × <paramref name="radius"/> from <paramref name="a"/> to <paramref name="b"/>, with round ends.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A ring of the given mid radius and thickness.</summary>
    public static float Ring(Vector2 p, Vector2 center, float radius, float thickness) =>
        MathF.Abs(Vector2.Distance(p, center) - radius) - thickness * 0.5f;

    /// <summary>A closed polygon (either winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c0 = p.Y >= v[i].Y, c1 = p.Y < v[j].Y, c2 = e.X * w.Y > e.Y * w.X;
            if (c0 && c1 && c2 || !c0 && !c1 && !c2) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>Turns a point about a centre by <paramref name="degrees"/> (clockwise on the picture, as y runs down).</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 center, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var d = p - center;
        return center + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }
}
