using Chute.Engine.Cameras;
using Chute.Engine.Core;

namespace Chute.Game.Race;

/// <summary>
/// Widens the race camera's lens in a narrow window. The lens angle is vertical, so a tall window would see less of the
/// slide across than a wide one; below <see cref="minHorizontalTan"/> the vertical angle opens until the whole width
/// of the slide, rims included, stays in view.
/// </summary>
public sealed class LensFit : Component
{
    /// <summary>The lens angle a wide window uses, in degrees (vertical).</summary>
    public float fieldOfView = 62;

    /// <summary>Tangent of the least half-angle across the view.</summary>
    public float minHorizontalTan = 0.78f;

    private VirtualCamera? _camera;

    protected override void Awake() => _camera = GetComponent<VirtualCamera>();

    protected override void Update()
    {
        if (_camera == null) return;
        _camera.m_Lens.FieldOfView = Fit(fieldOfView, World.Input.ScreenWidth, World.Input.ScreenHeight, minHorizontalTan);
    }

    /// <summary>The vertical lens angle for a window of the given size.</summary>
    public static float Fit(float fieldOfView, float width, float height, float minHorizontalTan)
    {
        if (!(width > 0 && height > 0)) return fieldOfView;
        float tanV = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float aspect = width / height;
        if (tanV * aspect >= minHorizontalTan) return fieldOfView;
        return MathF.Atan(minHorizontalTan / aspect) * 360f / MathF.PI;
    }
}
