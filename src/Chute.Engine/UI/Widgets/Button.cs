using Chute.Engine.UI.Events;

namespace Chute.Engine.UI.Widgets;

/// <summary>Calls its click listeners when pressed and released over it, while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code, under the same conditions as a pointer click.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        World.UI.NotifyPressed(this);
        onClick.Invoke();
    }
}
