using System.Numerics;
using Chute.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Chute.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and below it) under physics. A dynamic body is moved by the simulation and
/// written back to its transform after each step; a kinematic body follows its transform, moved there by velocity so it
/// pushes dynamic bodies instead of jumping through them. Velocities are in units per second; angular velocity in
/// radians per second about world axes.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal JRigidBody? jbody;

    // While kinematic, the body that carries its trigger colliders outside the simulated world.
    internal JRigidBody? carrier;

    // While dynamic: the box around it within which static shapes are lent to the simulated world this step.
    internal JBoundingBox mirrorReach;
    internal bool hasMirrorReach;

    // Whether the mesh triangles around the body's first place have been made (see PhysicsWorld.ShapeSurfacesAhead).
    internal bool surfacesShapedAhead;
    internal int listIndex = -1;
    internal readonly List<Collider> colliders = [];
    internal Vector3 pendingForce;
    internal Vector3 pendingAcceleration;

    // The pose last written to (dynamic) or read from (kinematic) the transform; a different transform pose means game code moved it.
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation = Quaternion.Identity;

    // Kinematic: it moved in the last step, so its body still carries that step's velocity.
    internal bool kinematicMoving;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is positive.");
            _mass = value;
            if (jbody != null) World.Physics.RefreshMass(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (jbody != null) jbody.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts; switchable at run time.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (jbody != null) World.Physics.MotionChanged(this);
        }
    }

    /// <summary>Linear drag per second (0 = none: a sliding body keeps its speed).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (jbody != null) jbody.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>The centre of mass in the object's own frame (unscaled); by default the volume centre of the colliders.</summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMassSet = true;
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (jbody != null) World.Physics.CenterOfMassChanged(this);
        }
    }

    public Vector3 worldCenterOfMass => jbody != null ? jbody.Position.ToNumerics() : transform.TransformPoint(_centerOfMass);

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        if (jbody != null) World.Physics.CenterOfMassChanged(this);
    }

    internal bool centerOfMassSet => _centerOfMassSet;
    internal void SetComputedCenterOfMass(Vector3 value) => _centerOfMass = value;

    public Vector3 velocity
    {
        get => jbody != null ? jbody.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (jbody == null || _isKinematic) return;
            jbody.Velocity = value.ToJitter();
            jbody.SetActivationState(true);
        }
    }

    public Vector3 angularVelocity
    {
        get => jbody != null ? jbody.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (jbody == null || _isKinematic) return;
            jbody.AngularVelocity = value.ToJitter();
            jbody.SetActivationState(true);
        }
    }

    /// <summary>The body's pose in the simulation (the transform's, once synced).</summary>
    public Vector3 position => jbody != null ? jbody.Position.ToNumerics() - Vector3.Transform(_centerOfMass, rotation) : transform.position;
    public Quaternion rotation => jbody != null ? jbody.Orientation.ToNumerics() : transform.rotation;

    public bool IsSleeping() => jbody != null && !jbody.IsActive && !_isKinematic;
    public void WakeUp() => jbody?.SetActivationState(true);
    public void Sleep() => jbody?.SetActivationState(false);

    /// <summary>Pushes the body; forces and accelerations act over the next step, impulses and velocity changes at once. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(force.X + force.Y + force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        jbody?.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Pushes the body along its own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Turns the body; an impulsive torque changes angular velocity at once through the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || jbody == null) return;
        var t = torque.ToJitter();
        switch (mode)
        {
            case ForceMode.Force:
                jbody.Torque += t;
                break;
            case ForceMode.Impulse:
                var dw = JVector.Transform(t, jbody.Data.InverseInertiaWorld);
                angularVelocity += dw.ToNumerics();
                break;
            default:
                angularVelocity += mode == ForceMode.VelocityChange ? torque : torque * World.Time.fixedDeltaTime;
                break;
        }
        jbody.SetActivationState(true);
    }

    /// <summary>Velocities to hand to a body created after they were set.</summary>
    internal Vector3 storedVelocity => _velocity;
    internal Vector3 storedAngularVelocity => _angularVelocity;

    internal void ApplySettings()
    {
        if (jbody == null) return;
        jbody.AffectedByGravity = _useGravity;
        jbody.AllowedMotion = ToMotionAxes(_constraints);
        ApplyDamping();
    }

    private void ApplyDamping()
    {
        if (jbody == null) return;
        float dt = World.Time.fixedDeltaTime;
        jbody.Damping = (PerStep(_drag, dt), PerStep(_angularDrag, dt));
    }

    /// <summary>Drag per second as the fraction of velocity a step removes: v ← v / (1 + drag · dt).</summary>
    private static float PerStep(float drag, float dt) => Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    protected internal override void OnEnable() => World.Physics.AddBody(this);

    protected internal override void OnDisable()
    {
        if (jbody != null)
        {
            _velocity = jbody.Velocity.ToNumerics();
            _angularVelocity = jbody.AngularVelocity.ToNumerics();
        }
        World.Physics.RemoveBody(this);
    }
}
