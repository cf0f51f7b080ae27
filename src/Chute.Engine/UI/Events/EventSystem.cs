using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.UI.Events;

/// <summary>
/// Routes the primary pointer to the UI once a frame, right after input is read and before any every-frame
/// callback: enter and exit as it moves, down at a press, drags past <see cref="pixelDragThreshold"/>, up at the
/// release and a click when press and release land on the same element, also when both fall in one frame. A press that lands on a selectable
/// (a button, a slider …) is taken from the game: <see cref="InputState.PointerConsumed"/> is set for that frame,
/// so the race does not start through a button. Only the first enabled event system of a world routes.
/// </summary>
public sealed partial class EventSystem : Component
{
    private readonly List<RaycastResult> _hits = [];
    private readonly List<RaycastResult> _queryHits = [];
    private PointerEventData? _pointer;
    private SceneObject? _selected;
    private bool _wasHeld;

    // Where the pointer's hits were last found, and the UI's change count then: a still pointer over an unchanged
    // UI is over the same elements, so the walk is skipped.
    private bool _hitsKnown;
    private Vector2 _hitsAt;
    private int _hitsStamp;

    /// <summary>Screen pixels the pointer must travel, while pressed, before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    public SceneObject? currentSelectedGameObject => _selected is { IsAlive: true } ? _selected : null;

    /// <summary>The pointer's record as of this frame's routing (null before the first frame).</summary>
    public PointerEventData? currentPointer => _pointer;

    public void SetSelectedGameObject(SceneObject? selected) => _selected = selected;

    /// <summary>Every element of every canvas with a <see cref="GraphicRaycaster"/> under the point, front-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults) =>
        World.UI.RaycastAll(eventData.position, raycastResults);

    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> raycastResults) =>
        World.UI.RaycastAll(screenPoint, raycastResults);

    /// <summary>True when any UI element lies under the pointer's current position.</summary>
    public bool IsPointerOverGameObject()
    {
        World.UI.RaycastAll(World.Input.PointerPosition, _queryHits);
        return _queryHits.Count > 0;
    }

    /// <summary>True when an element under the pointer carries a <typeparamref name="T"/> (a button, a raw image …).</summary>
    public bool IsPointerOver<T>() where T : class => World.UI.IsOver<T>(World.Input.PointerPosition, _queryHits);

    protected internal override void OnEnable() => World.UI.Register(this);

    protected internal override void OnDisable()
    {
        World.UI.Unregister(this);
        _hitsKnown = false;
        if (_pointer != null) CancelPress(_pointer);
    }

    /// <summary>One frame of routing (the UI system calls it at the input stage).</summary>
    // The handlers' calls, made with the event system as its scene loads: a lambda's delegate is made the first time
    // it runs, and the first hover or press came in mid-race, at the level-end panel.
    private readonly Action<IPointerDownHandler, PointerEventData> _onPointerDown = static (h, d) => h.OnPointerDown(d);
    private readonly Action<IInitializePotentialDragHandler, PointerEventData> _onInitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private readonly Action<IBeginDragHandler, PointerEventData> _onBeginDrag = static (h, d) => h.OnBeginDrag(d);
    private readonly Action<IPointerUpHandler, PointerEventData> _onPointerUp = static (h, d) => h.OnPointerUp(d);
    private readonly Action<IDragHandler, PointerEventData> _onDrag = static (h, d) => h.OnDrag(d);
    private readonly Action<IPointerClickHandler, PointerEventData> _onPointerClick = static (h, d) => h.OnPointerClick(d);
    private readonly Action<IEndDragHandler, PointerEventData> _onEndDrag = static (h, d) => h.OnEndDrag(d);
    private readonly Action<IPointerExitHandler, PointerEventData> _onPointerExit = static (h, d) => h.OnPointerExit(d);
    private readonly Action<IPointerEnterHandler, PointerEventData> _onPointerEnter = static (h, d) => h.OnPointerEnter(d);

    internal void Process()
    {
        var input = World.Input;
        _pointer ??= new PointerEventData(this);
        var data = _pointer;
        var pos = input.PointerPosition;
        data.delta = _wasHeld || input.PointerHeld ? pos - data.position : Vector2.Zero;
        data.position = pos;

        // A press or a release always looks again, so what it acts on is found as it is now.
        var ui = World.UI;
        if (!_hitsKnown || pos != _hitsAt || ui.ChangeStamp != _hitsStamp || input.PointerPressed || input.PointerReleased)
        {
            ui.RaycastAll(pos, _hits);
            // Read after the walk: a layout it ran is part of what it saw.
            _hitsStamp = ui.ChangeStamp;
            _hitsAt = pos;
            _hitsKnown = true;
        }
        var hit = _hits.Count > 0 ? _hits[0] : default;
        data.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        UpdateHover(data, over);

        // Both edges in one frame: held at the end means the old press ended before the new one began.
        bool releaseFirst = input.PointerReleased && input.PointerPressed && input.PointerHeld;
        if (releaseFirst) Release(data, over);

        if (input.PointerPressed) Press(data, hit, input);
        else if (input.PointerHeld && data.pointerDrag != null) Drag(data);

        if (input.PointerReleased && !releaseFirst) Release(data, over);
        _wasHeld = input.PointerHeld;

        Navigate(input);
    }

    private void Press(PointerEventData data, RaycastResult hit, InputState input)
    {
        var over = hit.gameObject;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        data.rawPointerPress = over;
        data.eligibleForClick = true;
        data.dragging = false;
        data.useDragThreshold = true;
        data.delta = Vector2.Zero;

        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].gameObject?.GetComponent<Selectable>() != null)
            {
                input.PointerConsumed = true;
                break;
            }
        }

        var selectable = FindHandler<Selectable>(over);
        _selected = selectable;

        var downTarget = FindHandler<IPointerDownHandler>(over);
        data.pointerPress = downTarget ?? FindHandler<IPointerClickHandler>(over);
        if (downTarget != null) Send(downTarget, data, _onPointerDown);

        data.pointerDrag = FindHandler<IDragHandler>(over);
        if (data.pointerDrag != null)
            Send(data.pointerDrag, data, _onInitializePotentialDrag);
    }

    private void Drag(PointerEventData data)
    {
        var dragTarget = data.pointerDrag!;
        if (!dragTarget.IsAlive) { data.pointerDrag = null; return; }
        if (!data.dragging)
        {
            bool farEnough = !data.useDragThreshold
                || (data.position - data.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold;
            if (!farEnough) return;
            data.dragging = true;
            Send(dragTarget, data, _onBeginDrag);
            // A drag that grew out of a press on something else (a button inside a scroll view) ends that press: no click.
            if (data.pointerPress != null && data.pointerPress != dragTarget)
            {
                Send(data.pointerPress, data, _onPointerUp);
                data.eligibleForClick = false;
                data.pointerPress = null;
            }
        }
        if (data.delta != Vector2.Zero || data.dragging) Send(dragTarget, data, _onDrag);
    }

    private void Release(PointerEventData data, SceneObject? over)
    {
        var press = data.pointerPress;
        if (press != null)
        {
            Send(press, data, _onPointerUp);
            var clickTarget = FindHandler<IPointerClickHandler>(over);
            if (data.eligibleForClick && clickTarget == press)
                Send(press, data, _onPointerClick);
        }
        if (data.dragging && data.pointerDrag != null)
            Send(data.pointerDrag, data, _onEndDrag);
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
    }

    private void CancelPress(PointerEventData data)
    {
        if (data.pointerPress is { IsAlive: true } press)
            Send(press, data, _onPointerUp);
        if (data.dragging && data.pointerDrag is { IsAlive: true } drag)
            Send(drag, data, _onEndDrag);
        if (data.pointerEnter is { IsAlive: true } enter)
            Send(enter, data, _onPointerExit);
        data.pointerPress = null;
        data.pointerDrag = null;
        data.pointerEnter = null;
        data.dragging = false;
    }

    private void UpdateHover(PointerEventData data, SceneObject? over)
    {
        var target = FindHandler<IPointerEnterHandler>(over) ?? FindHandler<IPointerExitHandler>(over);
        var previous = data.pointerEnter;
        if (previous != null && !previous.IsAlive) previous = data.pointerEnter = null;
        if (target == previous) return;
        if (previous != null) Send(previous, data, _onPointerExit);
        data.pointerEnter = target;
        if (target != null) Send(target, data, _onPointerEnter);
    }

    /// <summary>The element itself or its nearest parent with an enabled component of type <typeparamref name="T"/>.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    private static void Send<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!target.IsAlive) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].isActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e) when (!target.World.RethrowCallbackExceptions)
            {
                // A failing listener is reported like any failing callback and does not stop the frame.
                target.World.Log.Error($"{typeof(T).Name} of {comps[i]} failed: {e}");
            }
        }
    }
}
