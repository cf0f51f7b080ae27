using Chute.Engine.Core;

namespace Chute.Engine.Cameras;

/// <summary>
/// The camera's motion-blur effect, switched with <see cref="Component.enabled"/>. The renderer draws it as a post
/// effect at <see cref="CameraSystem.MotionBlurIntensity"/>; while no enabled one is on an active object, none is drawn.
/// </summary>
public sealed class MotionBlur : Component
{
    /// <summary>Strength of the effect, 0 … 1.</summary>
    public float intensity = 0.5f;

    protected internal override void OnEnable() => World.Cameras.Register(this);

    protected internal override void OnDisable() => World.Cameras.Unregister(this);
}
