using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>
/// A follow camera: after all updates it swings toward the target's heading and eases to a height above it, and sits
/// <see cref="distance"/> behind the target along that heading. It never turns the camera itself.
/// </summary>
public sealed class SmoothFollow : Component
{
    public Transform? target;
    public float distance = 10;
    public float height = 5;
    public float heightDamping = 2;
    public float rotationDamping = 3;

    /// <summary>Holds the camera where it is.</summary>
    public bool stopcamera;

    protected override void LateUpdate()
    {
        if (stopcamera || target == null) return;
        float dt = Time.deltaTime;
        var targetPosition = target.position;
        float wantedYaw = target.eulerAngles.Y;
        float wantedHeight = targetPosition.Y + height;
        float yaw = transform.eulerAngles.Y;
        float currentHeight = transform.position.Y;

        yaw += ShortestTurn(yaw, wantedYaw) * Mathf.Clamp01(rotationDamping * dt);
        currentHeight += (wantedHeight - currentHeight) * Mathf.Clamp01(heightDamping * dt);

        float radians = yaw * Mathf.Deg2Rad;
        var heading = new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians));
        var position = targetPosition - heading * distance;
        position.Y = currentHeight;
        transform.position = position;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> the shorter way, −180 … 180.</summary>
    public static float ShortestTurn(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d < 0) d += 360f;
        return d > 180f ? d - 360f : d;
    }
}
