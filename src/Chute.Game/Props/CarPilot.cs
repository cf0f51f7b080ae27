using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Game.Race;

namespace Chute.Game.Props;

/// <summary>
/// Drives a <see cref="CarDriver"/>'s car round its <see cref="CarCourse"/> for test runs, with the keys a person would
/// use: it steers toward the next checkpoint and holds Space once the lap is done, so the car stops past the finish.
/// </summary>
public sealed class CarPilot : Component, IScenePilot
{
    public CarCourse? course;
    public CarDriver? car;

    /// <summary>Heading error (degrees) that asks for full steering.</summary>
    public float fullLockAngle = 25f;

    public void Steer(InputState input)
    {
        if (course == null || car == null) return;
        if (course.finished)
        {
            input.SteerAxis = 0f;
            input.SetKey(Key.Space, true);
            return;
        }
        input.SetKey(Key.Space, false);
        var t = car.transform;
        var aim = course.NextTarget - t.position;
        var forward = t.forward;
        var f = new Vector2(forward.X, forward.Z);
        var a = new Vector2(aim.X, aim.Z);
        if (f.LengthSquared() < 1e-6f || a.LengthSquared() < 1e-6f) return;
        // Positive when the aim lies to the right of the heading (seen from above, +z ahead, +x right).
        float angle = MathF.Atan2(f.Y * a.X - f.X * a.Y, Vector2.Dot(f, a)) * Mathf.Rad2Deg;
        input.SteerAxis = Mathf.Clamp(angle / fullLockAngle, -1f, 1f);
    }
}
