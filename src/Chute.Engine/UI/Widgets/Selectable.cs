using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI.Events;

namespace Chute.Engine.UI.Widgets;

/// <summary>The tint a selectable gives its target graphic in each state.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor, float colorMultiplier = 1f)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// The base of elements the player operates (buttons, sliders, input fields): an interactable flag and a tint of
/// its target graphic for the normal, hovered, pressed and disabled states. A press on a selectable is taken from
/// the game even when it is not interactable; it just does nothing.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private bool _targetResolved;

    public enum Transition
    {
        None,
        ColorTint,
    }

    public bool interactable { get; set; } = true;

    /// <summary>Whether the keyboard's and gamepad's focus may stop here (a panel's backdrop says no).</summary>
    public bool navigable { get; set; } = true;
    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic the state tints; the graphic on the same object unless set.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (!_targetResolved && gameObject != null)
            {
                _targetResolved = true;
                targetGraphic = GetComponent<Graphic>();
            }
            return _targetGraphic;
        }
        set
        {
            _targetResolved = true;
            if (_targetGraphic != null && _targetGraphic.TintSource == this) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value != null) value.TintSource = this;
        }
    }

    public bool isPointerDown { get; private set; }
    public bool isPointerInside { get; private set; }

    /// <summary>Interactable, and no canvas group above it locks it.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group != null && !group.interactable) return false;
        }
        return true;
    }

    /// <summary>The colour the target graphic is multiplied by now.</summary>
    public Color CurrentTint()
    {
        if (transition != Transition.ColorTint) return Color.White;
        var c = colors;
        Color tint;
        if (!IsInteractable()) tint = c.disabledColor;
        else if (isPointerDown) tint = c.pressedColor;
        else if (isPointerInside) tint = c.highlightedColor;
        else tint = c.normalColor;
        return tint * c.colorMultiplier;
    }

    protected internal override void Awake() => _ = targetGraphic;

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;
}
