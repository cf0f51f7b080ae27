/*
 * Builds three icon sprites from signed distance shapes, negative inside, whose coordinates are
 * fractions of the picture size with y growing downwards. Each method joins its parts into one
 * distance function, hands it to a new SdfPainter and turns the painted result into a named
 * sprite.
 */
using System.Numerics;
using Chute.Engine.Rendering;

namespace Chute.Engine.UI.Sprites;

/// <summary>Signs for popups, results and the shop.</summary>
public static partial class SpriteFactory
{
    /// <summary>A crown with three points and a band: the podium sign.</summary>
    public static Sprite Crown(int size = 128)
    {
        float s = size;
        // Runs from the lower left over the three peaks to the lower right; the closing edge is
        // the flat base at 0.78 of the height.
        var outline = new Vector2[]
        {
            new(s * 0.12f, s * 0.78f), new(s * 0.10f, s * 0.30f), new(s * 0.32f, s * 0.52f), new(s * 0.5f, s * 0.18f),
            new(s * 0.68f, s * 0.52f), new(s * 0.90f, s * 0.30f), new(s * 0.88f, s * 0.78f),
        };
        float Shape(Vector2 p)
        {
            // Subtracting from the distance grows the polygon and rounds its corners: by 2.56
            // pixels at size 128.
            float body = Sdf.Polygon(p, outline) - s * 0.02f;
            float gems = Sdf.Union(Sdf.Circle(p, new Vector2(s * 0.10f, s * 0.27f), s * 0.06f),
                Sdf.Union(Sdf.Circle(p, new Vector2(s * 0.5f, s * 0.15f), s * 0.06f), Sdf.Circle(p, new Vector2(s * 0.90f, s * 0.27f), s * 0.06f)));
            return Sdf.Union(body, gems);
        }
        // The darker band must be filled second, since it lies wholly inside the gold body and
        // would otherwise be covered.
        return new SdfPainter(size, size)
            .Fill(Shape, new Color(1f, 0.80f, 0.20f))
            .Fill(p => Sdf.RoundedBox(p, new Vector2(s * 0.5f, s * 0.72f), new Vector2(s * 0.36f, s * 0.05f), s * 0.02f), new Color(0.88f, 0.52f, 0.08f))
            .ToSprite("crown");
    }

    /// <summary>A white diagonal cross: the close sign.</summary>
    public static Sprite Cross(int size = 64)
    {
        float s = size;
        float Shape(Vector2 p) => Sdf.Union(
            Sdf.Capsule(p, new Vector2(s * 0.24f, s * 0.24f), new Vector2(s * 0.76f, s * 0.76f), s * 0.08f),
            Sdf.Capsule(p, new Vector2(s * 0.76f, s * 0.24f), new Vector2(s * 0.24f, s * 0.76f), s * 0.08f));
        return new SdfPainter(size, size).Fill(Shape, Color.White).ToSprite("cross");
    }

    /// <summary>A white tick: the selected sign.</summary>
    public static Sprite Check(int size = 64)
    {
        float s = size;
        // Both strokes share the point (0.42, 0.74) and one radius, so the joint is round and has
        // no gap.
        float Shape(Vector2 p) => Sdf.Union(
            Sdf.Capsule(p, new Vector2(s * 0.20f, s * 0.52f), new Vector2(s * 0.42f, s * 0.74f), s * 0.08f),
            Sdf.Capsule(p, new Vector2(s * 0.42f, s * 0.74f), new Vector2(s * 0.82f, s * 0.28f), s * 0.08f));
        return new SdfPainter(size, size).Fill(Shape, Color.White).ToSprite("check");
    }
}
