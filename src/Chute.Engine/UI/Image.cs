using Chute.Engine.Core;
using Chute.Engine.UI.Sprites;

namespace Chute.Engine.UI;

/// <summary>
/// Shows a <see cref="Sprite"/> (a white rectangle without one), tinted by its colour: stretched, sliced at the
/// sprite's borders, or filled in part by <see cref="fillAmount"/> (a progress bar, a draining cooldown ring).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public enum Type
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Horizontal"/>.</summary>
    public enum OriginHorizontal { Left, Right }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Vertical"/>.</summary>
    public enum OriginVertical { Bottom, Top }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Radial90"/>: the corner the sector turns about.</summary>
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Radial180"/>: the edge the half-disc sits on.</summary>
    public enum Origin180 { Bottom, Left, Top, Right }

    /// <summary>Values of <see cref="fillOrigin"/> for <see cref="FillMethod.Radial360"/>: where the sweep starts.</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>An origin of the fill method's own enumeration (<see cref="OriginHorizontal"/>, <see cref="Origin360"/> …), as an integer.</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;

    /// <summary>The shown part, 0 … 1 (only for <see cref="Type.Filled"/>).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Fit the sprite's aspect ratio inside the rectangle instead of stretching it (simple and filled images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Draw the centre of a sliced image (off for a frame).</summary>
    public bool fillCenter { get; set; } = true;

    /// <summary>Sets the rectangle's size to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) rectTransform.sizeDelta = sprite.size;
    }
}

/// <summary>Shows a whole texture, most often a <see cref="RenderTexture"/> that a preview camera draws into.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates (u from the left, v from the top).</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);
}
