/*
 * Rebuilds the rig's pose from scratch on each LateUpdate: it projects the target onto midPath,
 * reads the path's yaw there and places the rig by that yaw, with no easing between frames.
 * Without a target or midPath the rig keeps its last pose. Refresh is public, so a caller can also
 * place the rig at once.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Paths;

namespace Chute.Game.Race;

/// <summary>A camera rig that sits behind its target along a second path, pitched down and turned with that path.</summary>
public sealed class CameraFollowRotate : Component
{
    public Transform? target;
    public Vector3 offsetPosition;
    public Vector3 velocity;
    public PathCreator? midPath;
    public float distanceTravelled;
    public bool isFinish;
    public float smoothness;
    public bool isfly;
    public float moveHardness = 1;
    public float lookHardness = 1;
    public Transform? placeHolder;
    public Vector2 deviationChangeTimeRange;
    public float _timer;
    public float _currentDeviationDuration;
    public float initoffsetz;

    protected override void Start() => initoffsetz = offsetPosition.Z;

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (target == null || midPath == null) return;
        var path = midPath.path;
        distanceTravelled = path.GetClosestDistanceAlongPath(target.position);
        float yaw = EulerAngles.FromQuaternion(path.GetRotationAtDistance(distanceTravelled, EndOfPathInstruction.Loop)).Y;
        // Only the yaw follows the path, so a slope changes neither the offset's height nor the 50
        // degree pitch.
        transform.SetPositionAndRotation(target.position + ApplyRotationToVector(offsetPosition, yaw), EulerAngles.ToQuaternion(50, yaw, 0));
    }

    /// <summary>
    /// Turns vec about the vertical axis by angle in degrees, leaving Y unchanged: (0, 7, -10) at
    /// 90 becomes (-10, 7, 0).
    /// </summary>
    public static Vector3 ApplyRotationToVector(Vector3 vec, float angle) =>
        Vector3.Transform(vec, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Mathf.Deg2Rad));
}
