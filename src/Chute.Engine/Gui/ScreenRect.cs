using System.Numerics;

namespace Chute.Engine.Gui;

/// <summary>A rectangle on the screen in pixels, origin at the top-left corner, y growing downwards.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public float xMax => x + width;
    public float yMax => y + height;

    public bool Contains(Vector2 point) => point.X >= x && point.X < xMax && point.Y >= y && point.Y < yMax;
}

/// <summary>Where text sits inside its rectangle, in row order from the upper-left corner to the lower-right one.</summary>
public enum GuiAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}
