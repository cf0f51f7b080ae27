using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Physics;

/// <summary>
/// A ray-cast suspension wheel on the nearest <see cref="Rigidbody"/> at or above its object. The object marks the top
/// of the suspension's travel; each physics step the wheel casts a ray down the body's up axis, pushes the body with a
/// spring and damper where it touches, and drives, brakes and holds the body with forward and sideways tyre grip, both
/// limited by the load on the wheel. The wheel is no collider: the body's own colliders take the knocks.
/// </summary>
/// <remarks>
/// Torques are in newton-metres on a body whose mass is in kilograms (the engine's units are metres and seconds), so a
/// motor torque of 400 on a wheel of radius 0.4 pushes with 1000 N. Steering turns the tyre about the body's up axis
/// by <see cref="steerAngle"/> degrees, positive to the right. The step itself lives in <c>PhysicsWorld.Wheels.cs</c>.
/// </remarks>
public sealed class WheelCollider : Component
{
    private float _radius = 0.4f;
    private float _suspensionDistance = 0.3f;

    /// <summary>The tyre's radius.</summary>
    public float radius
    {
        get => _radius;
        set => _radius = Positive(value, nameof(radius));
    }

    /// <summary>How far the wheel travels below its object when the suspension is fully out.</summary>
    public float suspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = Positive(value, nameof(suspensionDistance));
    }

    /// <summary>Spring force per unit of compression (N/m).</summary>
    public float spring = 35000f;

    /// <summary>Damper force per unit of compression speed (N·s/m).</summary>
    public float damper = 4500f;

    /// <summary>The wheel's own mass, which sets how fast it spins up in the air.</summary>
    public float mass = 20f;

    /// <summary>Grip along the tyre: the largest driving or braking force is this times the load on the wheel.</summary>
    public float forwardFriction = 1.2f;

    /// <summary>Grip across the tyre: the largest sideways force is this times the load on the wheel.</summary>
    public float sidewaysFriction = 1.0f;

    /// <summary>The share of the load that rolling loses as drag, on a free-rolling wheel.</summary>
    public float rollingResistance = 0.015f;

    /// <summary>Driving torque about the axle; negative drives backwards.</summary>
    public float motorTorque;

    /// <summary>Braking torque (not below 0): it slows the wheel's rolling whichever way it turns.</summary>
    public float brakeTorque;

    /// <summary>Steer angle in degrees about the body's up axis, positive to the right.</summary>
    public float steerAngle;

    /// <summary>Layers the suspension ray hits.</summary>
    public int layerMask = Physics.DefaultRaycastLayers;

    // Written by the wheel step.
    internal int listIndex = -1;
    internal float travel;
    internal float spinDegrees;
    internal float angularSpeed;
    internal bool grounded;
    internal RaycastHit lastHit;
    internal float load;
    internal TyreContact contact;

    /// <summary>Whether the tyre touched the ground in the last physics step.</summary>
    public bool isGrounded => grounded;

    /// <summary>The tyre's spin in revolutions per minute (positive rolling forward).</summary>
    public float rpm => angularSpeed * 60f / (2f * MathF.PI);

    /// <summary>The force the suspension pushed with in the last step (N).</summary>
    public float suspensionForce => load;

    /// <summary>How far below its object the wheel's centre sits (0 … <see cref="suspensionDistance"/>).</summary>
    public float suspensionTravel => travel;

    /// <summary>The ground the tyre touched in the last step.</summary>
    public bool GetGroundHit(out RaycastHit hit)
    {
        hit = lastHit;
        return grounded;
    }

    /// <summary>The body the wheel pushes: the nearest enabled <see cref="Rigidbody"/> at or above its object.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>The wheel's centre and its turn (steer, then spin about the axle) in world space, for a mesh to follow.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        var frame = t.rotation;
        position = t.position - Vector3.Transform(Vector3.UnitY, frame) * travel;
        rotation = frame * EulerAngles.ToQuaternion(0f, steerAngle, 0f) * EulerAngles.ToQuaternion(spinDegrees, 0f, 0f);
    }

    protected internal override void OnEnable()
    {
        travel = _suspensionDistance;
        World.Physics.AddWheel(this);
    }

    protected internal override void OnDisable()
    {
        grounded = false;
        load = 0f;
        World.Physics.RemoveWheel(this);
    }

    private static float Positive(float value, string name) =>
        value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "A wheel's size is positive.");
}

/// <summary>One step's tyre contact, kept between the passes of the friction solve.</summary>
internal struct TyreContact
{
    public Jitter2.Dynamics.RigidBody? body;
    public Vector3 offset;
    public Vector3 forward;
    public Vector3 side;
    public float forwardMass;
    public float sideMass;
    public float forwardLimit;
    public float sideLimit;
    public float forwardImpulse;
    public float sideImpulse;
}
