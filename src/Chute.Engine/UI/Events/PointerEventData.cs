using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.UI.Events;

/// <summary>The primary pointer as the UI sees it: where it is, where it was pressed, and who holds the press and the drag.</summary>
public sealed class PointerEventData(EventSystem? eventSystem)
{
    public EventSystem? eventSystem { get; } = eventSystem;

    /// <summary>Screen pixels, origin at the top-left corner, y down.</summary>
    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }

    /// <summary>The element that received the press (a down handler, or failing that a click handler).</summary>
    public SceneObject? pointerPress { get; set; }

    /// <summary>The element under the pointer when it was pressed, whether or not it handles presses.</summary>
    public SceneObject? rawPointerPress { get; set; }

    public SceneObject? pointerDrag { get; set; }
    public SceneObject? pointerEnter { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }

    /// <summary>A drag starts only after the pointer moved this far; a slider turns it off to follow the finger at once.</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}

/// <summary>One element under a screen point, as a UI ray cast reports it (front-most first).</summary>
public readonly record struct RaycastResult(SceneObject? gameObject, Graphic? graphic, int sortingOrder, int depth, Vector2 screenPosition)
{
    public bool isValid => gameObject != null;
}
