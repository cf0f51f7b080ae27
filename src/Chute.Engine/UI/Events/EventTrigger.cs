using Chute.Engine.Core;

namespace Chute.Engine.UI.Events;

/// <summary>
/// Turns presses on an element into plain callbacks, for a full-screen input area that starts the race.
/// It is not a selectable: a press on it is not taken from the game.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent pointerDown { get; } = new();
    public UiEvent pointerUp { get; } = new();
    public UiEvent pointerClick { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => pointerDown.Invoke();
    public void OnPointerUp(PointerEventData eventData) => pointerUp.Invoke();
    public void OnPointerClick(PointerEventData eventData) => pointerClick.Invoke();
}
