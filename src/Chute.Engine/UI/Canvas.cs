using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Tweens;

namespace Chute.Engine.UI;

/// <summary>
/// The root of a screen-space UI. Its rectangle covers the window; one canvas unit is one pixel at the reference
/// resolution of its <see cref="CanvasScaler"/> (or one window pixel without a scaler). The canvas's own transform
/// is the frame of its elements' world positions: at the identity pose, world (0, 0) is the window's centre, y up.
/// Canvases draw in ascending <see cref="sortingOrder"/> (ties in the order they were enabled); later ones cover earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    private int _enableSerial;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            World.UI.ElementMoved();
        }
    }

    private int _sortingOrder;

    internal int EnableSerial => _enableSerial;

    /// <summary>True when no canvas lies above this one: it alone is walked for drawing and ray casts.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            var screen = World.UI.ScreenSize;
            return scaler != null && scaler.enabled ? scaler.ScaleFactorFor(screen) : 1f;
        }
    }

    /// <summary>The canvas's size in canvas units: the window divided by the scale factor.</summary>
    public Vector2 size => World.UI.ScreenSize / scaleFactor;

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEnable() => _enableSerial = World.UI.Register(this);

    protected internal override void OnDisable() => World.UI.Unregister(this);
}

/// <summary>How a <see cref="CanvasScaler"/> fits its reference resolution into the window.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the window's width (0) and its height (1), by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference rectangle fits: the canvas grows in one direction only.</summary>
    Expand,

    /// <summary>The reference rectangle covers the window: the canvas shrinks in one direction only.</summary>
    Shrink,
}

/// <summary>
/// Scales a canvas from a reference resolution to the window. The default suits a HUD laid out at 1920×1080 and
/// shown in any window: <see cref="ScreenMatchMode.Expand"/> keeps the whole reference rectangle on screen, so a
/// portrait or 4:3 window gets a taller canvas instead of cutting off the sides, and a 1280×720 window scales by 2/3.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution = new(1920f, 1080f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;

    /// <summary>0 matches the width, 1 the height; blended on a log scale so 0.5 treats both evenly.</summary>
    public float matchWidthOrHeight = 0.5f;

    public float ScaleFactorFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float sx = screen.X / referenceResolution.X;
        float sy = screen.Y / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(sx), MathF.Log2(sy), Mathf.Clamp01(matchWidthOrHeight))),
        };
    }
}

/// <summary>Fades, locks or lets clicks through a whole subtree of UI elements at once.</summary>
public sealed class CanvasGroup : Component, IFadeTarget
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>False makes every selectable below it behave as not interactable.</summary>
    public bool interactable = true;

    /// <summary>False lets ray casts pass through every element below it.</summary>
    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            World.UI.ElementMoved();
        }
    }

    private bool _blocksRaycasts = true;
}
