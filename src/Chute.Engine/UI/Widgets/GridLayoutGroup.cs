using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.UI.Widgets;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public readonly record struct RectOffset(int left, int right, int top, int bottom)
{
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>
/// Places the active children of its object in a grid of equal cells (a scroll view's content): row by row from
/// the upper-left corner by default, with a fixed column count or as many as fit. The layout runs in the canvas
/// walk, so children added during a frame are in place when that frame is drawn.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    public RectOffset padding { get; set; }
    public Vector2 cellSize { get; set; } = new(100, 100);

    protected internal override void OnEnable() => World.UI.GridEnabled(true);

    protected internal override void OnDisable() => World.UI.GridEnabled(false);
    public Vector2 spacing { get; set; }
    public Corner startCorner { get; set; } = Corner.UpperLeft;
    public Axis startAxis { get; set; } = Axis.Horizontal;
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;
    public Constraint constraint { get; set; } = Constraint.Flexible;
    public int constraintCount { get; set; } = 2;

    /// <summary>Columns and rows the children take in a rectangle of the given size.</summary>
    public (int columns, int rows) CellCounts(Vector2 size, int childCount)
    {
        int cols, rows;
        int count = Math.Max(1, constraintCount);
        if (constraint == Constraint.FixedColumnCount)
        {
            cols = count;
            rows = CeilDiv(childCount, cols);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            rows = count;
            cols = CeilDiv(childCount, rows);
        }
        else
        {
            cols = cellSize.X + spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = cellSize.Y + spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        return (Math.Max(cols, 1), Math.Max(rows, 1));
    }

    /// <summary>The height the grid needs for its active children at its current width (for sizing a scroll view's content).</summary>
    public float GetPreferredHeight()
    {
        var rt = GetComponent<RectTransform>();
        int n = CountActiveChildren();
        if (rt == null || n == 0) return padding.vertical;
        var (cols, _) = CellCounts(rt.rect.size, n);
        int rows = startAxis == Axis.Horizontal ? CeilDiv(n, Math.Min(cols, n)) : Math.Min(CellCounts(rt.rect.size, n).rows, n);
        return padding.vertical + rows * cellSize.Y + (rows - 1) * spacing.Y;
    }

    private int CountActiveChildren()
    {
        int n = 0;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf && children[i].gameObject.GetComponent<RectTransform>() != null) n++;
        return n;
    }

    private static int CeilDiv(int a, int b) => b <= 0 ? 0 : (a + b - 1) / b;

    /// <summary>Sets each active child's anchors, size and position for a grid of <paramref name="size"/> (called by the canvas walk).</summary>
    internal void Arrange(Vector2 size)
    {
        int n = CountActiveChildren();
        if (n == 0) return;
        var (cols, rows) = CellCounts(size, n);

        int perMainAxis;
        int actualCols, actualRows;
        if (startAxis == Axis.Horizontal)
        {
            perMainAxis = cols;
            actualCols = Math.Clamp(cols, 1, n);
            actualRows = Math.Clamp(rows, 1, CeilDiv(n, perMainAxis));
        }
        else
        {
            perMainAxis = rows;
            actualRows = Math.Clamp(rows, 1, n);
            actualCols = Math.Clamp(cols, 1, CeilDiv(n, perMainAxis));
        }

        var required = new Vector2(
            actualCols * cellSize.X + (actualCols - 1) * spacing.X,
            actualRows * cellSize.Y + (actualRows - 1) * spacing.Y);
        float alignX = (int)childAlignment % 3 * 0.5f;
        float alignY = (int)childAlignment / 3 * 0.5f;
        float startX = padding.left + (size.X - padding.horizontal - required.X) * alignX;
        float startY = padding.top + (size.Y - padding.vertical - required.Y) * alignY;

        bool flipX = (int)startCorner % 2 == 1;
        bool flipY = (int)startCorner / 2 == 1;
        var children = transform.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            int col, row;
            if (startAxis == Axis.Horizontal) { col = index % perMainAxis; row = index / perMainAxis; }
            else { col = index / perMainAxis; row = index % perMainAxis; }
            if (flipX) col = actualCols - 1 - col;
            if (flipY) row = actualRows - 1 - row;
            index++;

            // Cells hang from the grid's upper-left corner; x grows right, y grows down from the top.
            float left = startX + (cellSize.X + spacing.X) * col;
            float top = startY + (cellSize.Y + spacing.Y) * row;
            var pivot = rt.pivot;
            var anchored = new Vector2(left + cellSize.X * pivot.X, -(top + cellSize.Y * (1f - pivot.Y)));
            if (rt.anchorMin != new Vector2(0, 1) || rt.anchorMax != new Vector2(0, 1) || rt.sizeDelta != cellSize || rt.anchoredPosition != anchored)
                rt.Set(new Vector2(0, 1), new Vector2(0, 1), anchored, cellSize);
        }
    }
}
