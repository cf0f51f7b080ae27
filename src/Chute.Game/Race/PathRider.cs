using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Game.Core;

namespace Chute.Game.Race;

/// <summary>The values a rider starts from before its scene sets any: each kind of racer has its own.</summary>
public readonly record struct RiderTuning(
    float MaxSpeed,
    float AccelerationRate,
    float TobogganWidth,
    float OffsetFromGround,
    float EjectionThreshold,
    float EjectionForce,
    float FlyingSpeed,
    float FallSpeed,
    EndOfPathInstruction EndOfPath);

/// <summary>
/// What every racer's rider does the same way, the player's <see cref="PathFollower"/> and a rival's alike. A racer's
/// place is its distance along the race curve and its lateral <see cref="deviation"/> (−1 left rim … +1 right rim).
/// Every frame, after all updates, the root is put on the curve and the body dropped onto the surface at the lateral
/// offset, banked the more the higher it climbs the wall; riding past <see cref="ejectionThresold"/> throws the racer
/// off, and off the path it drifts and sinks until a short ray finds the slide again. This file holds the data and the
/// per-frame step; the timed effects live in <c>PathRider.Effects.cs</c>. The launch, the landing lane, the camera and
/// the tuning belong to each kind of rider and come in as the overrides below.
/// </summary>
public abstract partial class PathRider : Component, IFinishingRider
{
    public const int TrackLayerMask = 1 << 9;

    public PathCreator? racePath;
    public EndOfPathInstruction endOfPathInstruction;
    public float speed = 5;
    public float MaxSpeed;
    public float acclearionRate;
    public float distanceTravelled;
    public float distanceCovered;
    public float startDistance;
    public Vector3 EvaluatedPosition;
    public Quaternion rot = Quaternion.Identity;
    public float deviation;
    public float tobogganWidth;
    public float offsetFromGround;
    public float absDeviationAcceleration;
    public bool onPath = true;
    public bool deviationModifAuthorization = true;
    public float speedMultiplicator = 1;
    public float ejectionThresold;
    public float ejectionForce;
    public float _lastDeviation;
    public float flyingSpeed;
    public float fallSpeed;
    public bool istransation;
    public TrailRenderer? backLight1;
    public TrailRenderer? backLight2;
    public ParticleSystem? spark;
    public ParticleSystem? dropspark;
    public ParticleSystem? nos;
    public ParticleSystem? dust;
    public bool isStart;
    public bool isfinish;
    public bool canFly;
    public bool isOutControl;
    public Transform Car = null!;
    public DistanceCounter? distance;
    public bool landBoost;
    public float finishDistanceTravelled;

    protected PathRider(in RiderTuning tuning)
    {
        _afterSpin = AfterSpin;
        MaxSpeed = tuning.MaxSpeed;
        acclearionRate = tuning.AccelerationRate;
        tobogganWidth = tuning.TobogganWidth;
        offsetFromGround = tuning.OffsetFromGround;
        ejectionThresold = tuning.EjectionThreshold;
        ejectionForce = tuning.EjectionForce;
        flyingSpeed = tuning.FlyingSpeed;
        fallSpeed = tuning.FallSpeed;
        endOfPathInstruction = tuning.EndOfPath;
    }

    /// <summary>The root's rotation while on the path (the path's pitch and yaw, no roll).</summary>
    protected abstract ref Quaternion RootRotation { get; }

    /// <summary>The body's banked rotation while riding.</summary>
    protected abstract ref Quaternion RidingBodyRotation { get; }

    /// <summary>Throws the racer off the slide; called when it rides past the rim.</summary>
    public abstract void StartFly();

    /// <summary>Puts the racer back on the path at <see cref="distanceTravelled"/>; called when the fall finds the slide.</summary>
    public abstract void Land();

    /// <summary>Runs first in the frame's step; false skips the rest of the step for this frame.</summary>
    protected virtual bool BeginStep() => true;

    /// <summary>Runs in every step of a started race, before anything moves.</summary>
    protected virtual void WhileStarted() { }

    /// <summary>In the waiting pose, after the root is placed and before the body is dropped onto the slide.</summary>
    protected virtual void OnWaitingRootPlaced() { }

    /// <summary>After the ride step placed the body; <paramref name="onGround"/> says whether the probe found the slide.</summary>
    protected virtual void OnRidePlaced(bool onGround) { }

    /// <summary>Runs last in the frame's step, before the progress record is written.</summary>
    protected virtual void EndStep(float dt) { }

    /// <summary>Whether the off-path step already runs in the frame the racer leaves the path.</summary>
    protected virtual bool DriftsOnTakeOffFrame => false;

    /// <summary>Whether the fall advances by the physics step (true) or by the frame time.</summary>
    protected virtual bool FallsByPhysicsStep => false;

    /// <summary>How far below a falling racer the slide must be for it to land.</summary>
    protected virtual float LandingProbeLength => 2f;

    /// <summary>The lane the racer's steering or driver eases into after the line; the rest of the arrival is shared.</summary>
    protected abstract void OnArrive(float lane);

    protected override void Awake()
    {
        if (transform.childCount > 0) Car = transform.GetChild(0);
        distance = GetComponent<DistanceCounter>();
    }

    protected override void Start()
    {
        SetTailTrails(false);
        isStart = false;
        canFly = true;
        if (racePath != null)
        {
            distanceTravelled = startDistance;
            EvaluatedPosition = racePath.path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            // The first frame turns the racer onto the path.
            transform.SetPositionAndRotation(EvaluatedPosition, Quaternion.Identity);
        }
    }

    protected override void LateUpdate()
    {
        if (isOutControl) return;
        if (!BeginStep()) return;
        float dt = Time.deltaTime;

        if (isStart) WhileStarted();
        else if (racePath != null) WaitingPose();

        if (racePath != null && isStart)
        {
            speed += acclearionRate * dt;
            if (speed > MaxSpeed) speed = MaxSpeed;
        }

        if (onPath)
        {
            if (racePath != null && !istransation && isStart) Ride(dt);
            if (!onPath && DriftsOnTakeOffFrame) OffPathStep(dt);
        }
        else OffPathStep(dt);

        absDeviationAcceleration = MathF.Abs(_lastDeviation - deviation);
        _lastDeviation = deviation;
        EndStep(dt);
        if (distance != null) distance.distance = distanceTravelled;
    }

    private void WaitingPose()
    {
        var e = EvaluatePath();
        float d = deviation;
        RootRotation = EulerAngles.ToQuaternion(e.X, e.Y, 0);
        if (MathF.Abs(d) > 0.48f)
        {
            rot = EulerAngles.ToQuaternion(e.X, e.Y - 10 * d, 35 * d);
            offsetFromGround = 0.18f;
        }
        else
        {
            rot = EulerAngles.ToQuaternion(e.X, e.Y - 10 * d, 10 * d);
            offsetFromGround = 0.035f;
        }
        transform.SetPositionAndRotation(EvaluatedPosition, RootRotation);
        OnWaitingRootPlaced();
        GroundProbe(rot);
    }

    private void Ride(float dt)
    {
        distanceCovered = distanceTravelled - startDistance;
        distanceTravelled += dt * speed * speedMultiplicator * (1 - MathF.Abs(deviation) / 6f);
        if (isfinish && distanceTravelled >= finishDistanceTravelled) distanceTravelled = finishDistanceTravelled;

        var e = EvaluatePath();
        RootRotation = EulerAngles.ToQuaternion(e.X, e.Y, 0);
        transform.SetPositionAndRotation(EvaluatedPosition, RootRotation);
        // The bank grows with the square of the offset, so the middle lanes stay nearly flat.
        RidingBodyRotation = EulerAngles.ToQuaternion(e.X, e.Y, 45 * deviation * MathF.Abs(deviation));
        offsetFromGround = 0.4f * MathF.Abs(deviation);
        OnRidePlaced(GroundProbe(RidingBodyRotation));

        if (spark != null)
        {
            if (MathF.Abs(deviation) > 0.6f)
            {
                if (!spark.isPlaying) spark.Play();
            }
            else spark.Stop();
        }

        if (MathF.Abs(deviation) > ejectionThresold && canFly) StartFly();
    }

    /// <summary>Off the path: a forward drift while launching; while falling, a drop and a short probe for the slide.</summary>
    private void OffPathStep(float dt)
    {
        if (istransation)
        {
            transform.position += transform.forward * (flyingSpeed * 0.5f * dt);
            return;
        }
        float h = FallsByPhysicsStep ? Time.fixedDeltaTime : dt;
        fallSpeed = MathF.Min(fallSpeed + 0.1f * h, 0.525f);
        // The drop is per step, not per second: the fall is steeper at a low step rate.
        transform.position += transform.forward * (h * flyingSpeed) - transform.up * fallSpeed;
        if (racePath != null && Physics.Raycast(transform.position, -Vector3.UnitY, out _, LandingProbeLength, TrackLayerMask))
        {
            distanceTravelled = racePath.path.GetClosestDistanceAlongPath(transform.position);
            distanceCovered = distanceTravelled - startDistance;
            Land();
        }
    }

    /// <summary>
    /// Updates <see cref="EvaluatedPosition"/> and <see cref="rot"/> to the path at the current distance and returns the
    /// path's Euler angles there.
    /// </summary>
    protected Vector3 EvaluatePath()
    {
        var path = racePath!.path;
        EvaluatedPosition = path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        rot = path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
        return EulerAngles.FromQuaternion(rot);
    }

    /// <summary>Casts down onto the slide below the racer's lane, from just above the root.</summary>
    protected bool ProbeBelowLane(out RaycastHit hit)
    {
        var origin = EvaluatedPosition + transform.right * (deviation * tobogganWidth * 0.5f) + Vector3.UnitY;
        return Physics.Raycast(origin, -Vector3.UnitY, out hit, 5f, TrackLayerMask);
    }

    /// <summary>Drops the body onto the slide below its lane; on a miss it keeps its pose relative to the root.</summary>
    private bool GroundProbe(Quaternion bodyRotation)
    {
        if (!ProbeBelowLane(out var hit)) return false;
        Car.SetPositionAndRotation(hit.point + hit.normal * offsetFromGround, bodyRotation);
        return true;
    }

    public void OnPathChanged()
    {
        if (racePath != null) distanceTravelled = racePath.path.GetClosestDistanceAlongPath(transform.position);
    }

    protected void SetTailTrails(bool emitting)
    {
        if (backLight1 != null) backLight1.emitting = emitting;
        if (backLight2 != null) backLight2.emitting = emitting;
    }

    PathCreator? IFinishingRider.FinishPath => racePath;

    bool IFinishingRider.HasFinished => isfinish;

    void IFinishingRider.Arrive(float lane, float stopDistance, float runOutSpeed)
    {
        OnArrive(lane);
        finishDistanceTravelled = stopDistance;
        isfinish = true;
        speed = MaxSpeed = runOutSpeed;
    }
}
