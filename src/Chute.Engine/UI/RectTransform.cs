using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Tweens;

namespace Chute.Engine.UI;

/// <summary>
/// The rectangle of a UI element, in canvas units (pixels at the reference resolution), y up.
/// The anchors are fractions of the parent's rectangle; <see cref="anchoredPosition"/> places this element's pivot
/// relative to the anchor point (the anchors blended by the pivot); <see cref="sizeDelta"/> is the size beyond the
/// anchors' spread. The object's <see cref="Transform"/> stays the truth for its world pose: the rectangle writes
/// the pivot's local position into it, and a move made through the transform (a tween of world x) reads back as a
/// changed anchored position, so both ways of moving an element agree and survive a window resize.
/// </summary>
public sealed class RectTransform : Component, IAnchoredTarget
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;

    // Where the anchors put the pivot in the parent's space when this rectangle last wrote its transform.
    private Vector2 _anchorPoint;
    private Vector2 _written;
    private bool _hasWritten;

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { Sync(); _anchorMin = value; Apply(); Resized(); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { Sync(); _anchorMax = value; Apply(); Resized(); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { Sync(); _pivot = value; Apply(); Resized(); }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { Sync(); _sizeDelta = value; Apply(); Resized(); }
    }

    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchored; }
        set { Sync(); _anchored = value; Apply(); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - offsetMin;
            Sync();
            _sizeDelta -= change;
            _anchored += change * (Vector2.One - _pivot);
            Apply();
            Resized();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - offsetMax;
            Sync();
            _sizeDelta += change;
            _anchored += change * _pivot;
            Apply();
            Resized();
        }
    }

    /// <summary>The rectangle in its own space: the pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = GetSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Anchors, size and position at once, as a layout group sets them.</summary>
    public void Set(Vector2 anchorMinValue, Vector2 anchorMaxValue, Vector2 anchoredPositionValue, Vector2 sizeDeltaValue)
    {
        Sync();
        _anchorMin = anchorMinValue;
        _anchorMax = anchorMaxValue;
        _anchored = anchoredPositionValue;
        _sizeDelta = sizeDeltaValue;
        Apply();
        Resized();
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public void Stretch(float inset = 0f) =>
        Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize(out _);
        int i = (int)axis;
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = transform.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = transform.TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = transform.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = transform.TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    // ---- Layout ----------------------------------------------------------------------------------

    protected internal override void Awake() => transform.isUi = true;

    /// <summary>Children anchor to this rectangle's size and pivot: they need placing again.</summary>
    private void Resized()
    {
        World.UI.HierarchyChanged();
    }

    /// <summary>The size, worked out from the parents up to the canvas (a root canvas sets its own from the screen).</summary>
    internal Vector2 GetSize()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.isRootCanvas) return canvas.size;
        var parentSize = ParentSize(out _);
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 ParentSize(out Vector2 parentPivot)
    {
        var parent = transform.parent;
        var parentRect = parent?.gameObject.GetComponent<RectTransform>();
        if (parentRect == null)
        {
            parentPivot = new Vector2(0.5f, 0.5f);
            return Vector2.Zero;
        }
        parentPivot = parentRect._pivot;
        return parentRect.GetSize();
    }

    /// <summary>Re-anchors this element inside a parent of the given size and pivot (the canvas walk calls it top-down).</summary>
    internal void ApplyLayout(Vector2 parentSize, Vector2 parentPivot)
    {
        Sync();
        _anchorPoint = AnchorPoint(parentSize, parentPivot);
        Write();
    }

    private Vector2 AnchorPoint(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        return parentMin + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    private void Apply()
    {
        if (gameObject.GetComponent<Canvas>() is { isRootCanvas: true }) return; // the canvas places itself
        var parentSize = ParentSize(out var parentPivot);
        _anchorPoint = AnchorPoint(parentSize, parentPivot);
        Write();
    }

    /// <summary>Picks up a move made through the transform since this rectangle last wrote it.</summary>
    private void Sync()
    {
        var lp = transform.localPosition;
        if (!_hasWritten)
        {
            // First contact: whatever the transform holds is where the element is meant to be.
            var parentSize = ParentSize(out var parentPivot);
            _anchorPoint = AnchorPoint(parentSize, parentPivot);
            _anchored = new Vector2(lp.X, lp.Y) - _anchorPoint;
            _written = new Vector2(lp.X, lp.Y);
            _hasWritten = true;
            return;
        }
        if (lp.X != _written.X || lp.Y != _written.Y)
        {
            _anchored = new Vector2(lp.X, lp.Y) - _anchorPoint;
            _written = new Vector2(lp.X, lp.Y);
        }
    }

    private void Write()
    {
        var target = _anchorPoint + _anchored;
        var lp = transform.localPosition;
        if (lp.X != target.X || lp.Y != target.Y) transform.localPosition = new Vector3(target.X, target.Y, lp.Z);
        _written = target;
        _hasWritten = true;
    }
}
