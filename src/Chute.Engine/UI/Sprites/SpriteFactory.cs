using System.Numerics;
using Chute.Engine.Rendering;

namespace Chute.Engine.UI.Sprites;

/// <summary>
/// The UI's pictures, drawn at start-up (there are no image files). Shapes come white unless a colour is given,
/// so an image's colour tints them; panels and buttons carry slice borders so one small picture serves any size.
/// Each call makes a new texture: build them once and share them.
/// </summary>
public static partial class SpriteFactory
{
    private static readonly Color Outline = new(0.12f, 0.12f, 0.16f);

    /// <summary>A rounded rectangle, sliced at its corners, optionally with an outline.</summary>
    public static Sprite RoundedRect(int size = 64, float radius = 20, Color? fill = null, float outline = 0, Color? outlineColor = null)
    {
        var c = new Vector2(size / 2f);
        var half = new Vector2(size / 2f - 1);
        var painter = new SdfPainter(size, size);
        if (outline > 0)
        {
            painter.Fill(p => Sdf.RoundedBox(p, c, half, radius), outlineColor ?? Outline);
            painter.Fill(p => Sdf.RoundedBox(p, c, half - new Vector2(outline), MathF.Max(0, radius - outline)), fill ?? Color.White);
        }
        else painter.Fill(p => Sdf.RoundedBox(p, c, half, radius), fill ?? Color.White);
        float b = MathF.Min(MathF.Ceiling(radius + outline) + 1, size / 2f - 1);
        return painter.ToSprite("rounded rect", new Vector4(b, b, b, b));
    }

    /// <summary>The outline of a rounded rectangle, hollow inside, sliced at its corners (a focus frame).</summary>
    public static Sprite RoundedFrame(int size = 64, float radius = 20, float thickness = 6, Color? color = null)
    {
        var c = new Vector2(size / 2f);
        var half = new Vector2(size / 2f - 1 - thickness / 2f);
        var painter = new SdfPainter(size, size);
        painter.Fill(p => MathF.Abs(Sdf.RoundedBox(p, c, half, radius)) - thickness / 2f, color ?? Color.White);
        float b = MathF.Min(MathF.Ceiling(radius + thickness) + 1, size / 2f - 1);
        return painter.ToSprite("rounded frame", new Vector4(b, b, b, b));
    }

    public static Sprite Circle(int diameter = 64, Color? color = null)
    {
        var c = new Vector2(diameter / 2f);
        return new SdfPainter(diameter, diameter).Fill(p => Sdf.Circle(p, c, diameter / 2f - 1), color ?? Color.White).ToSprite("circle");
    }

    /// <summary>A ring; a radial-filled image of it makes a cooldown dial.</summary>
    public static Sprite Ring(int diameter = 128, float thickness = 14, Color? color = null)
    {
        var c = new Vector2(diameter / 2f);
        float r = diameter / 2f - 1 - thickness / 2f;
        return new SdfPainter(diameter, diameter).Fill(p => Sdf.Ring(p, c, r, thickness), color ?? Color.White).ToSprite("ring");
    }

    /// <summary>A gradient from <paramref name="from"/> to <paramref name="to"/>: top to bottom, or left to right.</summary>
    public static Sprite Gradient(Color from, Color to, int width = 4, int height = 256, bool vertical = true)
    {
        var painter = new SdfPainter(width, height);
        painter.Fill(_ => -1f, p => Color.Lerp(from, to, vertical ? (p.Y - 0.5f) / MathF.Max(1, height - 1) : (p.X - 0.5f) / MathF.Max(1, width - 1)));
        return painter.ToSprite("gradient");
    }

    /// <summary>A gold coin with a rim and a raised centre mark.</summary>
    public static Sprite Coin(int size = 128)
    {
        var c = new Vector2(size / 2f);
        float s = size;
        return new SdfPainter(size, size)
            .Fill(p => Sdf.Circle(p, c, s * 0.48f), new Color(0.85f, 0.55f, 0.08f))
            .Fill(p => Sdf.Circle(p, c, s * 0.40f), new Color(1f, 0.80f, 0.20f))
            .Fill(p => Sdf.Ring(p, c, s * 0.31f, s * 0.035f), new Color(0.90f, 0.62f, 0.10f))
            .Fill(p => Sdf.RoundedBox(p, c, new Vector2(s * 0.05f, s * 0.17f), s * 0.04f), new Color(0.90f, 0.62f, 0.10f))
            .Fill(p => Sdf.Capsule(p, c + new Vector2(-s * 0.22f, -s * 0.14f), c + new Vector2(-s * 0.12f, -s * 0.25f), s * 0.03f), new Color(1f, 0.95f, 0.7f, 0.8f))
            .ToSprite("coin");
    }

    /// <summary>A pointing hand (index finger up) in white with a dark outline, for the steering tutorial.</summary>
    public static Sprite Hand(int size = 128)
    {
        float s = size;
        float Shape(Vector2 p)
        {
            float palm = Sdf.RoundedBox(p, new Vector2(s * 0.52f, s * 0.70f), new Vector2(s * 0.20f, s * 0.19f), s * 0.08f);
            float finger = Sdf.Capsule(p, new Vector2(s * 0.40f, s * 0.55f), new Vector2(s * 0.40f, s * 0.14f), s * 0.07f);
            float thumb = Sdf.Capsule(p, new Vector2(s * 0.36f, s * 0.72f), new Vector2(s * 0.22f, s * 0.58f), s * 0.06f);
            float knuckles = Sdf.Union(
                Sdf.Capsule(p, new Vector2(s * 0.55f, s * 0.54f), new Vector2(s * 0.55f, s * 0.50f), s * 0.065f),
                Sdf.Capsule(p, new Vector2(s * 0.68f, s * 0.57f), new Vector2(s * 0.68f, s * 0.54f), s * 0.06f));
            return Sdf.Union(Sdf.Union(palm, finger), Sdf.Union(thumb, knuckles));
        }
        float line = MathF.Max(2f, s * 0.035f);
        return new SdfPainter(size, size)
            .Fill(p => Shape(p) - line, Outline)
            .Fill(Shape, Color.White)
            .ToSprite("hand");
    }

    /// <summary>A padlock: a shackle over a body with a keyhole cut through.</summary>
    public static Sprite Lock(int size = 128)
    {
        float s = size;
        var c = new Vector2(s * 0.5f, s * 0.62f);
        float Shape(Vector2 p)
        {
            float body = Sdf.RoundedBox(p, c, new Vector2(s * 0.32f, s * 0.24f), s * 0.06f);
            var top = new Vector2(s * 0.5f, s * 0.36f);
            float arc = Sdf.Ring(p, top, s * 0.19f, s * 0.08f);
            float legs = Sdf.Union(
                Sdf.Capsule(p, new Vector2(s * 0.31f, s * 0.36f), new Vector2(s * 0.31f, s * 0.45f), s * 0.04f),
                Sdf.Capsule(p, new Vector2(s * 0.69f, s * 0.36f), new Vector2(s * 0.69f, s * 0.45f), s * 0.04f));
            float shackle = Sdf.Union(Sdf.Intersect(arc, p.Y - top.Y), legs);
            float hole = Sdf.Union(Sdf.Circle(p, c - new Vector2(0, s * 0.04f), s * 0.06f),
                Sdf.Capsule(p, c, c + new Vector2(0, s * 0.10f), s * 0.025f));
            return Sdf.Subtract(Sdf.Union(body, shackle), hole);
        }
        return new SdfPainter(size, size).Fill(Shape, Color.White).ToSprite("lock");
    }

    /// <summary>A red rounded badge with a white play mark: the rewarded-video sign.</summary>
    public static Sprite VideoBadge(int size = 128)
    {
        float s = size;
        var c = new Vector2(s * 0.5f);
        var triangle = new Vector2[] { new(s * 0.40f, s * 0.32f), new(s * 0.68f, s * 0.5f), new(s * 0.40f, s * 0.68f) };
        return new SdfPainter(size, size)
            .Fill(p => Sdf.RoundedBox(p, c, new Vector2(s * 0.46f, s * 0.34f), s * 0.12f), new Color(0.90f, 0.18f, 0.20f))
            .Fill(p => Sdf.Polygon(p, triangle) - s * 0.02f, Color.White)
            .ToSprite("video badge");
    }

    /// <summary>A gear with eight teeth and a hole: the settings sign.</summary>
    public static Sprite Gear(int size = 128, int teeth = 8)
    {
        float s = size;
        var c = new Vector2(s * 0.5f);
        float Shape(Vector2 p)
        {
            float d = Sdf.Circle(p, c, s * 0.32f);
            for (int i = 0; i < teeth; i++)
            {
                var q = Sdf.Rotate(p, c, -360f / teeth * i);
                d = Sdf.Union(d, Sdf.RoundedBox(q, c - new Vector2(0, s * 0.36f), new Vector2(s * 0.075f, s * 0.09f), s * 0.025f));
            }
            return Sdf.Subtract(d, Sdf.Circle(p, c, s * 0.13f));
        }
        return new SdfPainter(size, size).Fill(Shape, Color.White).ToSprite("gear");
    }

    /// <summary>A shopping cart: handle, basket and two wheels.</summary>
    public static Sprite Cart(int size = 128)
    {
        float s = size;
        var basket = new Vector2[] { new(s * 0.26f, s * 0.30f), new(s * 0.88f, s * 0.30f), new(s * 0.78f, s * 0.62f), new(s * 0.34f, s * 0.62f) };
        float Shape(Vector2 p)
        {
            float handle = Sdf.Union(
                Sdf.Capsule(p, new Vector2(s * 0.08f, s * 0.20f), new Vector2(s * 0.20f, s * 0.20f), s * 0.035f),
                Sdf.Capsule(p, new Vector2(s * 0.20f, s * 0.20f), new Vector2(s * 0.34f, s * 0.70f), s * 0.035f));
            float rail = Sdf.Capsule(p, new Vector2(s * 0.34f, s * 0.72f), new Vector2(s * 0.80f, s * 0.72f), s * 0.035f);
            float wheels = Sdf.Union(Sdf.Circle(p, new Vector2(s * 0.40f, s * 0.85f), s * 0.07f), Sdf.Circle(p, new Vector2(s * 0.74f, s * 0.85f), s * 0.07f));
            return Sdf.Union(Sdf.Union(handle, rail), Sdf.Union(Sdf.Polygon(p, basket) - s * 0.02f, wheels));
        }
        return new SdfPainter(size, size).Fill(Shape, Color.White).ToSprite("cart");
    }

    /// <summary>A flame: orange outside, yellow core, for the boost button.</summary>
    public static Sprite BoostFlame(int size = 128)
    {
        float s = size;
        static float Drop(Vector2 p, Vector2 bottom, float radius, float height)
        {
            var tip = bottom - new Vector2(0, height);
            Span<Vector2> cone = [tip, bottom + new Vector2(radius * 0.98f, -radius * 0.25f), bottom + new Vector2(-radius * 0.98f, -radius * 0.25f)];
            return Sdf.Union(Sdf.Circle(p, bottom, radius), Sdf.Polygon(p, cone));
        }
        return new SdfPainter(size, size)
            .Fill(p => Drop(p, new Vector2(s * 0.5f, s * 0.64f), s * 0.30f, s * 0.60f) - s * 0.01f, new Color(1f, 0.42f, 0.08f))
            .Fill(p => Drop(p, new Vector2(s * 0.5f, s * 0.72f), s * 0.17f, s * 0.38f), new Color(1f, 0.86f, 0.25f))
            .ToSprite("boost flame");
    }

    public enum ArrowDirection
    {
        Right,
        Down,
        Left,
        Up,
    }

    /// <summary>A white arrow with a head and a shaft.</summary>
    public static Sprite Arrow(ArrowDirection direction = ArrowDirection.Right, int size = 128)
    {
        float s = size;
        var c = new Vector2(s * 0.5f);
        var head = new Vector2[] { new(s * 0.90f, s * 0.5f), new(s * 0.52f, s * 0.14f), new(s * 0.52f, s * 0.86f) };
        float turn = 90f * (int)direction;
        float Shape(Vector2 p)
        {
            var q = Sdf.Rotate(p, c, -turn);
            float shaft = Sdf.RoundedBox(q, new Vector2(s * 0.33f, s * 0.5f), new Vector2(s * 0.23f, s * 0.12f), s * 0.04f);
            return Sdf.Union(shaft, Sdf.Polygon(q, head) - s * 0.02f);
        }
        return new SdfPainter(size, size).Fill(Shape, Color.White).ToSprite("arrow " + direction.ToString().ToLowerInvariant());
    }
}
