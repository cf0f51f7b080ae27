using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Engine.Cameras;

/// <summary>The lens a virtual camera hands to the real camera.</summary>
public struct LensSettings
{
    public float FieldOfView;
    public float NearClipPlane;
    public float FarClipPlane;

    /// <summary>See <see cref="Camera.lensShiftY"/>.</summary>
    public float LensShiftY;

    public static LensSettings Default => new() { FieldOfView = 60f, NearClipPlane = 0.3f, FarClipPlane = 1000f };
}

/// <summary>Where a virtual camera's pipeline put the camera this frame, noise included.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, LensSettings Lens);

/// <summary>
/// A camera rig that drives the scene's real <see cref="Camera"/> while it is the live one (the enabled virtual camera
/// with the highest <see cref="Priority"/>; among equals the one enabled last). Each camera step it places itself with
/// the <see cref="FollowStage"/> on its object (if any), aims at <see cref="LookAt"/> (if set), and hands its pose,
/// shaken by the <see cref="NoiseStage"/> (if any), and its lens to the real camera. The noise never reaches this
/// object's own transform, so it does not build up. Keep the virtual camera on an object of its own, not on the real camera's.
/// </summary>
public sealed class VirtualCamera : Component
{
    private Transform? _follow;

    /// <summary>Higher wins.</summary>
    public int Priority = 10;

    public LensSettings m_Lens = LensSettings.Default;

    /// <summary>The target the follow stage keeps its offset from; changing it restarts the follow damping.</summary>
    public Transform? Follow
    {
        get => _follow;
        set
        {
            if (_follow == value) return;
            _follow = value;
            // A camera set up in an object initialiser has no object yet, and nothing to reset.
            if (gameObject is not null) GetStage<FollowStage>()?.ResetDamping();
        }
    }

    /// <summary>The target the camera aims at; without one the camera keeps its own rotation.</summary>
    public Transform? LookAt;

    /// <summary>The pose and lens handed to the real camera at the last camera step this camera was live.</summary>
    public CameraState State { get; private set; }

    /// <summary>This camera drives the real camera.</summary>
    public bool IsLive => World.Cameras.ActiveVirtualCamera == this;

    /// <summary>A stage (<see cref="FollowStage"/>, <see cref="NoiseStage"/>) on this camera's object.</summary>
    public T? GetStage<T>() where T : Component => GetComponent<T>();

    protected internal override void OnEnable() => World.Cameras.Register(this);

    protected internal override void OnDisable() => World.Cameras.Unregister(this);

    /// <summary>Becoming live cuts to the new framing rather than easing in from wherever the stages last were.</summary>
    internal void OnBecameLive()
    {
        GetStage<FollowStage>()?.ResetDamping();
    }

    internal CameraState UpdateState(float deltaTime)
    {
        var t = transform;
        var position = t.position;
        var rotation = t.rotation;

        var follow = Alive(_follow);
        var followStage = GetStage<FollowStage>();
        if (follow != null && followStage != null && followStage.enabled)
            position = followStage.PositionFor(follow, deltaTime);

        var lookAt = Alive(LookAt);
        if (lookAt != null)
        {
            var direction = lookAt.position - position;
            if (direction.LengthSquared() > 1e-10f) rotation = Transform.LookRotation(direction, Vector3.UnitY);
        }
        t.SetPositionAndRotation(position, rotation);

        var noise = GetStage<NoiseStage>();
        if (noise != null && noise.enabled) noise.Apply(ref position, ref rotation, deltaTime);

        State = new CameraState(position, rotation, m_Lens);
        return State;
    }

    private static Transform? Alive(Transform? target) => target != null && !target.gameObject.IsDestroyed ? target : null;
}
