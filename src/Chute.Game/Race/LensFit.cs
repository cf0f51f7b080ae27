using Chute.Engine.Cameras;
using Chute.Engine.Core;

namespace Chute.Game.Race;

/// <summary>
/// Fits the race camera's lens to a narrow window. The lens angle is vertical, so a tall window would see less of the
/// slide across than a wide one; below <see cref="minHorizontalTan"/> the vertical angle opens to keep the slide's width
/// in view. Opened all the way, a tall window would show the racer small in the middle over a screenful of slide
/// right under the camera, so the taller the window the more the lens closes in (toward <see cref="tallHorizontalTan"/>,
/// the rims still in view a little way ahead of the racer) and shifts the picture down (<see cref="tallLensShift"/>),
/// until at 9:16 the racer rides in the lower third with the slide ahead above it. Windows at least as wide as
/// <see cref="minHorizontalTan"/> asks keep the plain lens. The camera's pose is left alone.
/// </summary>
public sealed class LensFit : Component
{
    /// <summary>The lens angle a wide window uses, in degrees (vertical).</summary>
    public float fieldOfView = 62;

    /// <summary>Tangent of the least half-angle across the view, where the fit starts.</summary>
    public float minHorizontalTan = 0.78f;

    /// <summary>Tangent of the half-angle across the view in a window of <see cref="TallAspect"/> or taller.</summary>
    public float tallHorizontalTan = 0.54f;

    /// <summary>How far the picture drops in a window of <see cref="TallAspect"/> or taller, in half-heights.</summary>
    public float tallLensShift = 0.34f;

    /// <summary>A phone held upright: the fit is at its fullest here and in anything taller.</summary>
    public const float TallAspect = 9f / 16f;

    private VirtualCamera? _camera;

    protected override void Awake() => _camera = GetComponent<VirtualCamera>();

    protected override void Update()
    {
        if (_camera == null) return;
        var lens = Fit(World.Input.ScreenWidth, World.Input.ScreenHeight);
        _camera.m_Lens.FieldOfView = lens.FieldOfView;
        _camera.m_Lens.LensShiftY = lens.LensShiftY;
    }

    /// <summary>The vertical lens angle (degrees) and lens shift for a window of the given size.</summary>
    public (float FieldOfView, float LensShiftY) Fit(float width, float height)
    {
        if (!(width > 0 && height > 0)) return (fieldOfView, 0f);
        float tanV = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float aspect = width / height;
        if (tanV * aspect >= minHorizontalTan) return (fieldOfView, 0f);

        // 0 where the window is just narrow enough to need a fit, 1 at an upright phone's shape and beyond.
        float wideAspect = minHorizontalTan / tanV;
        float tallness = wideAspect > TallAspect ? Mathf.Clamp01((wideAspect - aspect) / (wideAspect - TallAspect)) : 1f;
        float tanH = minHorizontalTan + (tallHorizontalTan - minHorizontalTan) * tallness;
        return (MathF.Atan(tanH / aspect) * 360f / MathF.PI, tallLensShift * tallness);
    }
}
