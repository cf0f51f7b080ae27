/*
 * Holds a rectangle as minimum corner and size, and derives edges, corners and centre from those
 * on each read.
 */
using System.Numerics;

namespace Chute.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>
    /// Corners are not reordered: a maximum below its minimum gives a negative size, and Contains
    /// then rejects every point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Rectangles that only touch count as overlapping, though Intersect gives them zero area.
    /// </summary>
    public bool Overlaps(Rect other) =>
        other.x <= x + width && other.x + other.width >= x && other.y <= y + height && other.y + other.height >= y;

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Clamping keeps disjoint inputs from giving a negative size: x spans 0 to 10 and 20 to 30
        // yield x 20, width 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
