/*
 * Keeps one number within a range and mirrors it in the anchors of two optional rectangles. Code,
 * the normalised fraction and the pointer all reach that number through Set(float, bool), which
 * repairs, clamps, rounds and stores it, redraws, and only then notifies. Presses and drags go
 * through FollowPointer, which turns a screen position into a fraction of the track. Changing the
 * range, rounding or direction does not redraw by itself; the stored value and the anchors catch
 * up at the next assignment.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI.Events;

namespace Chute.Engine.UI.Widgets;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0 … 1 by default), shown by stretching
/// <see cref="fillRect"/> and moving <see cref="handleRect"/>; a press or drag on it sets the value when interactable.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private RectTransform? _fillRect, _handleRect;

    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool wholeNumbers { get; set; }
    public Direction direction { get; set; } = Direction.LeftToRight;
    public UiEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? handleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Reads 0 when both bounds are equal, as no fraction exists there. Writing goes through value,
    /// so it clamps, rounds and notifies too: in a range of 10 to 20, 0.25 becomes 12.5.
    /// </summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, _value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    /// <summary>Sets the value without calling the change listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // NaN would pass through the clamp and never equal the stored value, so it is replaced
        // first.
        if (float.IsNaN(v)) v = minValue;
        // Ordering the bounds lets minValue exceed maxValue; Math.Clamp throws when its minimum is
        // the larger.
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value still redraws, which refreshes the anchors after a change of range or
        // direction, but it calls no listener.
        if (_value == v) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;
    private int AxisIndex => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = AxisIndex;
        if (_fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A reversed fill grows from the far end: at 0.25 it spans 0.75 to 1 instead of 0 to
            // 0.25.
            if (Reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    private void FollowPointer(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // Measure along the fill's parent when there is one (the fill area), as that is the track the fill spans.
        var track = _fillRect?.transform.parent?.gameObject.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        if (track == null || !World.UI.ScreenToLocal(track, eventData.position, out var local)) return;
        var r = track.rect;
        int axis = AxisIndex;
        float t = axis == 0 ? Mathf.InverseLerp(r.xMin, r.xMax, local.X) : Mathf.InverseLerp(r.yMin, r.yMax, local.Y);
        // Undoes the mirroring in UpdateVisuals: 0.75 along a right-to-left track stores 0.25,
        // which is drawn at 0.75 again, under the pointer.
        normalizedValue = Reversed ? 1f - t : t;
    }
}
