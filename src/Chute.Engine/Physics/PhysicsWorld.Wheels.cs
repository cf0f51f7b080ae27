using System.Numerics;
using Chute.Engine.Core;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Chute.Engine.Physics;

/// <summary>
/// The wheel step: before Jitter2 integrates, every wheel on a dynamic body casts its suspension ray and hands the body
/// its spring, damper and tyre impulses at the contact point. Wheels run one after another and each sees the velocity
/// the previous one left, so a car's four tyres share the work of holding it like one solver pass.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Top spin of a wheel turning freely in the air (rad/s), so a motor on a lifted wheel cannot run away.</summary>
    private const float MaxFreeSpin = 250f;

    private readonly List<WheelCollider> _wheels = [];
    private Rigidbody? _rayIgnore;
    private bool _raySkipTriggers;

    public int WheelCount => _wheels.Count;

    internal void AddWheel(WheelCollider wheel)
    {
        if (wheel.listIndex >= 0 || _disposed) return;
        wheel.listIndex = _wheels.Count;
        _wheels.Add(wheel);
    }

    internal void RemoveWheel(WheelCollider wheel)
    {
        int index = wheel.listIndex;
        if (index < 0) return;
        int last = _wheels.Count - 1;
        var moved = _wheels[last];
        _wheels[index] = moved;
        moved.listIndex = index;
        _wheels.RemoveAt(last);
        wheel.listIndex = -1;
    }

    private void StepWheels(float dt)
    {
        int touching = 0;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            wheel.contact.body = null;
            if (!wheel.IsAlive) continue;
            var rb = wheel.attachedRigidbody;
            if (rb?.jbody is not { } body || rb.isKinematic) continue;
            // A car resting on its springs sleeps with its body; a motor wakes it.
            if (!body.IsActive && wheel.motorTorque == 0f) continue;
            if (Suspend(wheel, rb, body, dt)) touching++;
        }
        if (touching == 0) return;

        // The tyres' grip as a small sequential-impulse solve: each pass lets every tyre correct what the others left,
        // so no tyre's place in the list steers the car.
        for (int pass = 0; pass < FrictionPasses; pass++)
            for (int i = 0; i < _wheels.Count; i++)
                if (_wheels[i].contact.body != null) SolveGrip(ref _wheels[i].contact);

        for (int i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            ref var c = ref wheel.contact;
            if (c.body == null) continue;
            // A rolling tyre turns with the ground under it.
            wheel.angularSpeed = Vector3.Dot(PointVelocity(c.body, c.offset), c.forward) / wheel.radius;
            wheel.spinDegrees = WrapDegrees(wheel.spinDegrees + wheel.angularSpeed * dt * Mathf.Rad2Deg);
        }
    }

    private const int FrictionPasses = 6;

    /// <summary>The suspension ray, spring and damper, and the motor's push; sets up the tyre's contact when it touches.</summary>
    private bool Suspend(WheelCollider wheel, Rigidbody rb, JRigidBody body, float dt)
    {
        var frame = wheel.transform.rotation;
        var up = Vector3.Transform(Vector3.UnitY, frame);
        var mount = wheel.transform.position;
        float reach = wheel.suspensionDistance + wheel.radius;

        _rayIgnore = rb;
        _raySkipTriggers = true;
        bool hit;
        RaycastHit ground;
        try
        {
            hit = Raycast(mount, -up, reach, wheel.layerMask, out ground);
        }
        finally
        {
            _rayIgnore = null;
            _raySkipTriggers = false;
        }

        float brake = MathF.Max(0f, wheel.brakeTorque);
        if (!hit)
        {
            wheel.grounded = false;
            wheel.load = 0f;
            wheel.travel = wheel.suspensionDistance;
            SpinFree(wheel, brake, dt);
            return false;
        }

        wheel.grounded = true;
        wheel.lastHit = ground;
        wheel.travel = Math.Clamp(ground.distance - wheel.radius, 0f, wheel.suspensionDistance);

        var r = ground.point - body.Position.ToNumerics();
        var v = PointVelocity(body, r);
        float invMass = 1f / body.Mass;
        ref readonly var invInertia = ref body.Data.InverseInertiaWorld;

        // Compression past the end of travel keeps pushing, so a hard landing does not bottom out through the floor.
        float compression = reach - ground.distance;
        float closing = -Vector3.Dot(v, up);
        float damping = wheel.damper * closing;
        // The damper never pushes harder than it takes to stop the compression in this step.
        if (closing > 0f) damping = MathF.Min(damping, closing * EffectiveMass(invMass, invInertia, r, up) / dt);
        float load = MathF.Max(0f, wheel.spring * compression + damping);
        wheel.load = load;
        ApplyImpulse(body, up * (load * dt), r);

        // The tyre's frame, laid flat on the ground.
        var tyre = frame * EulerAngles.ToQuaternion(0f, wheel.steerAngle, 0f);
        var normal = ground.normal;
        ref var c = ref wheel.contact;
        c.body = body;
        c.offset = r;
        c.forward = Flatten(Vector3.Transform(Vector3.UnitZ, tyre), normal);
        c.side = Flatten(Vector3.Transform(Vector3.UnitX, tyre), normal);
        c.forwardMass = EffectiveMass(invMass, invInertia, r, c.forward);
        c.sideMass = EffectiveMass(invMass, invInertia, r, c.side);
        c.forwardImpulse = 0f;
        c.sideImpulse = 0f;

        float grip = wheel.forwardFriction * load * dt;
        float drive = Math.Clamp(wheel.motorTorque / wheel.radius * dt, -grip, grip);
        if (drive != 0f) ApplyImpulse(body, c.forward * drive, r);
        // What grip the motor leaves goes to the brake and to rolling resistance.
        c.forwardLimit = MathF.Min(grip - MathF.Abs(drive), (brake / wheel.radius + wheel.rollingResistance * load) * dt);
        c.sideLimit = wheel.sidewaysFriction * load * dt;
        return true;
    }

    /// <summary>One pass of a tyre's grip: cancel its sliding across and (as far as brake and rolling allow) along.</summary>
    private static void SolveGrip(ref TyreContact c)
    {
        var body = c.body!;
        var v = PointVelocity(body, c.offset);

        float side = Accumulate(ref c.sideImpulse, -Vector3.Dot(v, c.side) * c.sideMass, c.sideLimit);
        float along = Accumulate(ref c.forwardImpulse, -Vector3.Dot(v, c.forward) * c.forwardMass, c.forwardLimit);
        if (side != 0f || along != 0f) ApplyImpulse(body, c.side * side + c.forward * along, c.offset);
    }

    /// <summary>Adds <paramref name="delta"/> to a clamped running total and returns how much it really changed.</summary>
    private static float Accumulate(ref float total, float delta, float limit)
    {
        float before = total;
        total = Math.Clamp(total + delta, -limit, limit);
        return total - before;
    }

    /// <summary>A lifted wheel spins up under its motor and down under its brake.</summary>
    private static void SpinFree(WheelCollider wheel, float brake, float dt)
    {
        float inertia = MathF.Max(1e-3f, 0.5f * wheel.mass * wheel.radius * wheel.radius);
        float w = wheel.angularSpeed + wheel.motorTorque / inertia * dt;
        float slow = brake / inertia * dt;
        w = MathF.Abs(w) <= slow ? 0f : w - MathF.Sign(w) * slow;
        wheel.angularSpeed = Math.Clamp(w, -MaxFreeSpin, MaxFreeSpin);
        wheel.spinDegrees = WrapDegrees(wheel.spinDegrees + wheel.angularSpeed * dt * Mathf.Rad2Deg);
    }

    private static Vector3 PointVelocity(JRigidBody body, Vector3 r) =>
        body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), r);

    private static void ApplyImpulse(JRigidBody body, Vector3 impulse, Vector3 r)
    {
        var j = impulse.ToJitter();
        var at = (body.Position.ToNumerics() + r).ToJitter();
        body.ApplyImpulse(j, at, wakeup: true);
    }

    /// <summary>The mass a push along <paramref name="direction"/> at offset <paramref name="r"/> from the centre of mass meets.</summary>
    private static float EffectiveMass(float invMass, in JSymmetricMatrix invInertia, Vector3 r, Vector3 direction)
    {
        var rn = Vector3.Cross(r, direction).ToJitter();
        float angular = JVector.Dot(JVector.Transform(rn, invInertia), rn);
        return 1f / (invMass + angular);
    }

    private static Vector3 Flatten(Vector3 direction, Vector3 normal)
    {
        var d = direction - normal * Vector3.Dot(direction, normal);
        float length = d.Length();
        return length > 1e-6f ? d / length : direction;
    }

    private static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
