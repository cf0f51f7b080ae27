using Chute.Engine.Core;
using Chute.Game.Props;

namespace Chute.Game.Scenes;

/// <summary>
/// Turns a <see cref="SmoothFollow"/> camera to look along its own swing, tilted down by <see cref="pitch"/>. The
/// follow itself never turns the camera, so a target that turns (a car) would leave the view pointing the old way.
/// </summary>
public sealed class FollowCameraAim : Component
{
    public SmoothFollow? follow;
    public float pitch = 14f;

    protected override void LateUpdate()
    {
        if (follow?.target == null) return;
        var to = follow.target.position - transform.position;
        float yaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        transform.rotation = EulerAngles.ToQuaternion(pitch, yaw, 0f);
    }
}
