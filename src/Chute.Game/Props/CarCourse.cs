using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Engine.Physics;

namespace Chute.Game.Props;

/// <summary>
/// A lap of checkpoints for a car: it counts the checkpoints the car drives through, in order, and the lap's time; the
/// last checkpoint is the finish. Distances are measured flat, so a car flying over a checkpoint still takes it. A car
/// left on its roof or side for <see cref="flippedSeconds"/>, or whose driver presses R, is put back on its wheels at
/// the last checkpoint it took (the start before the first), facing the next.
/// </summary>
public sealed class CarCourse : Component
{
    public Vector3[] checkpoints = [];
    public float checkpointRadius = 9f;
    public Transform? car;

    /// <summary>The checkpoint the car drives for next; equal to the number of checkpoints once it has finished.</summary>
    public int nextCheckpoint;
    public bool finished;

    /// <summary>Seconds since the start, frozen at the finish.</summary>
    public float lapTime;

    public float flippedSeconds = 2f;

    /// <summary>Where the car goes back to before it has taken a checkpoint.</summary>
    public Vector3 start;

    private float _flipped;

    public Vector3 NextTarget => checkpoints.Length == 0 ? Vector3.Zero : checkpoints[Math.Min(nextCheckpoint, checkpoints.Length - 1)];

    protected override void Update()
    {
        if (finished || car == null || checkpoints.Length == 0) return;
        lapTime += Time.deltaTime;
        _flipped = car.up.Y < 0.3f ? _flipped + Time.deltaTime : 0f;
        if (_flipped >= flippedSeconds || World.Input.GetKeyDown(Key.R)) Respawn();
        var offset = checkpoints[nextCheckpoint] - car.position;
        if (offset.X * offset.X + offset.Z * offset.Z > checkpointRadius * checkpointRadius) return;
        nextCheckpoint++;
        if (nextCheckpoint < checkpoints.Length) return;
        finished = true;
        Log.Info("Car course finished.");
    }

    /// <summary>Puts the car upright and still at the last checkpoint it took, facing the next one.</summary>
    public void Respawn()
    {
        if (car == null) return;
        _flipped = 0f;
        var from = nextCheckpoint == 0 ? start : checkpoints[nextCheckpoint - 1];
        var towards = NextTarget - from;
        float yaw = towards.X * towards.X + towards.Z * towards.Z > 1e-4f ? MathF.Atan2(towards.X, towards.Z) * Mathf.Rad2Deg : 0f;
        car.SetPositionAndRotation(new Vector3(from.X, MathF.Max(from.Y, start.Y), from.Z), EulerAngles.ToQuaternion(0f, yaw, 0f));
        if (car.gameObject.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }
}
