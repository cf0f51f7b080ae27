using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.Tweens;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.UI;

/// <summary>
/// A visible UI element: a colour (with alpha), and whether ray casts see it. Disabling the component hides it and
/// takes it out of ray casts; its children stay. Ray casts hit it even at alpha 0 (an invisible input area still
/// catches presses); only <see cref="raycastTarget"/> or a <see cref="CanvasGroup"/> lets presses through.
/// </summary>
public abstract class Graphic : Component, IFadeTarget
{
    private RectTransform? _rectTransform;
    private Selectable? _tintSource;

    public Color color { get; set; } = Color.White;

    public bool raycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            World.UI.ElementMoved();
        }
    }

    private bool _raycastTarget = true;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    public RectTransform rectTransform
    {
        get
        {
            if (_rectTransform == null || !_rectTransform.IsAlive)
                _rectTransform = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return _rectTransform;
        }
    }

    /// <summary>The root canvas this element draws on, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>The selectable whose state tints this element (pressed, disabled …).</summary>
    internal Selectable? TintSource
    {
        get => _tintSource is { IsAlive: true } ? _tintSource : null;
        set => _tintSource = value;
    }

    protected internal override void Awake() => _ = rectTransform;
}
