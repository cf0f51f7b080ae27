using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI.Events;

namespace Chute.Engine.UI.Widgets;

/// <summary>
/// Scrolls its <see cref="content"/> inside its <see cref="viewport"/> by dragging, with inertia after the release.
/// <see cref="normalizedPosition"/> is (0, 0) at the content's lower-left end and (0, 1) at its top.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevContentPosition;
    private bool _dragging;

    public enum MovementType
    {
        /// <summary>The content moves freely.</summary>
        Unrestricted,

        /// <summary>The content never leaves the viewport's edges.</summary>
        Clamped,
    }

    public RectTransform? content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle unless set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Clamped;
    public bool inertia { get; set; } = true;

    /// <summary>The share of its speed the content keeps after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 velocity { get; set; }

    public UiEvent<Vector2> onValueChanged { get; } = new();

    private RectTransform View => viewport ?? GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Moves the content the least that brings <paramref name="child"/> wholly into the viewport (a focus moved by the keys).</summary>
    public void ScrollIntoView(RectTransform child)
    {
        if (content == null) return;
        var vp = View;
        var view = vp.rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = vp.transform.InverseTransformPoint(corners[i]);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var shift = Vector2.Zero;
        if (horizontal) shift.X = Into(x0, x1, view.xMin, view.xMax);
        if (vertical) shift.Y = Into(y0, y1, view.yMin, view.yMax);
        if (shift == Vector2.Zero) return;
        content.anchoredPosition += shift;
        velocity = Vector2.Zero;
        onValueChanged.Invoke(normalizedPosition);
    }

    // How far a span must move to lie inside [lo, hi]; a span too long for it lines up with its upper end.
    private static float Into(float min, float max, float lo, float hi)
    {
        if (max > hi) return hi - max;
        if (min < lo) return lo - min;
        return 0f;
    }

    private float GetNormalized(int axis)
    {
        if (content == null) return 0f;
        GetBounds(out var view, out var cont);
        float viewMin = Axis(view.min, axis), contMin = Axis(cont.min, axis);
        float hidden = Axis(cont.size, axis) - Axis(view.size, axis);
        if (hidden <= 0.001f) return viewMin > contMin + 0.001f ? 1f : 0f;
        return (viewMin - contMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        GetBounds(out var view, out var cont);
        float hidden = Axis(cont.size, axis) - Axis(view.size, axis);
        float wantedMin = Axis(view.min, axis) - value * hidden;
        float shift = wantedMin - Axis(cont.min, axis);
        if (MathF.Abs(shift) < 0.0001f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += shift;
        else p.Y += shift;
        content.anchoredPosition = p;
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        onValueChanged.Invoke(normalizedPosition);
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// The viewport's rectangle and the content's, both in the viewport's space. Content smaller than the viewport
    /// counts as viewport-sized, grown about its pivot, so it rests at its own end instead of wobbling in the middle.
    /// </summary>
    private void GetBounds(out Rect view, out Rect cont)
    {
        var vp = View;
        view = vp.rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = vp.transform.InverseTransformPoint(corners[i]);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var pivot = content.pivot;
        float w = x1 - x0, h = y1 - y0;
        if (w < view.width) { x0 -= (view.width - w) * pivot.X; w = view.width; }
        if (h < view.height) { y0 -= (view.height - h) * pivot.Y; h = view.height; }
        cont = new Rect(x0, y0, w, h);
    }

    /// <summary>How far the content must move so that it covers the viewport again (zero when it does).</summary>
    private Vector2 ClampOffset()
    {
        if (movementType == MovementType.Unrestricted || content == null) return Vector2.Zero;
        GetBounds(out var view, out var cont);
        var offset = Vector2.Zero;
        if (horizontal)
        {
            float minOffset = view.xMin - cont.xMin, maxOffset = view.xMax - cont.xMax;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float minOffset = view.yMin - cont.yMin, maxOffset = view.yMax - cont.yMax;
            if (minOffset < -0.001f) offset.Y = minOffset;
            else if (maxOffset > 0.001f) offset.Y = maxOffset;
        }
        return offset;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Measured from the press, so the content keeps up with the finger over the drag threshold too.
        if (content == null || !World.UI.ScreenToLocal(View, eventData.pressPosition, out _pointerStart)) return;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null || !World.UI.ScreenToLocal(View, eventData.position, out var local)) return;
        var delta = local - _pointerStart;
        var target = _contentStart;
        if (horizontal) target.X += delta.X;
        if (vertical) target.Y += delta.Y;
        MoveContent(target);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    private void MoveContent(Vector2 target)
    {
        var before = content!.anchoredPosition;
        content.anchoredPosition = target;
        var fix = ClampOffset();
        if (fix != Vector2.Zero) content.anchoredPosition = target + fix;
        if (content.anchoredPosition != before) onValueChanged.Invoke(normalizedPosition);
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = World.Time.unscaledDeltaTime;
        var position = content.anchoredPosition;
        if (_dragging)
        {
            if (inertia && dt > 0)
            {
                var frameVelocity = (position - _prevContentPosition) / dt;
                velocity = Vector2.Lerp(velocity, frameVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        else
        {
            if (inertia && velocity != Vector2.Zero && dt > 0)
            {
                var v = velocity * MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(v.X) < 1f) v.X = 0;
                if (MathF.Abs(v.Y) < 1f) v.Y = 0;
                if (!horizontal) v.X = 0;
                if (!vertical) v.Y = 0;
                velocity = v;
                if (v != Vector2.Zero) MoveContent(position + v * dt);
            }
            else if (!inertia) velocity = Vector2.Zero;

            var fix = ClampOffset();
            if (fix != Vector2.Zero)
            {
                content.anchoredPosition += fix;
                // Coasting into an edge stops there.
                if (fix.X != 0) velocity = velocity with { X = 0 };
                if (fix.Y != 0) velocity = velocity with { Y = 0 };
            }
        }
        _prevContentPosition = content.anchoredPosition;
    }
}
