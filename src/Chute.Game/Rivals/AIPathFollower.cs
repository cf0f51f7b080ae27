using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Widgets;
using Chute.Game.Race;

namespace Chute.Game.Rivals;

/// <summary>
/// A computer rival's rider. It rides the slide like the player's <see cref="PathFollower"/> (distance along the curve,
/// lateral <see cref="deviation"/>, body dropped on the surface and banked), but takes no decisions: its driver
/// <see cref="AI"/> writes the lane and top speed, hazards push it and the finish line stops it. This file holds the
/// data, set-up and riding; the flight and the timed effects live in the other parts of this class.
/// </summary>
public sealed partial class AIPathFollower : Component
{
    public PathCreator? racePath;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop;
    public float speed = 5;
    public float MaxSpeed = 48;
    public float acclearionRate = 10;
    public float distanceTravelled;
    public float startDistance;
    public Vector3 EvaluatedPosition;
    public Quaternion rot = Quaternion.Identity;
    public Quaternion rot1 = Quaternion.Identity;
    public float deviation;
    public float tobogganWidth = 11;
    public float offsetFromGround = 0.035f;
    public bool onPath = true;
    public bool deviationModifAuthorization = true;
    public float speedMultiplicator = 1;
    public float absDeviationAcceleration;
    public float ejectionThresold = 0.9f;
    public float ejectionForce = 12;
    public float flyingSpeed = 40;
    public float fallSpeed = 0.525f;
    public bool istransation;
    public TrailRenderer? backLight1;
    public TrailRenderer? backLight2;
    public ParticleSystem? spark;
    public ParticleSystem? dropspark;
    public ParticleSystem? nos;
    public ParticleSystem? dust;
    public ParticleSystem? fire;
    public bool isStart;
    public bool isfinish;
    public bool canFly;
    public Transform Car = null!;
    public float _lastDeviation;
    public float distanceCovered;
    public DistanceCounter? distance;
    public bool landBoost;
    public float finishDistanceTravelled;
    public GraphicRaycaster? raycaster;
    public PointerEventData? pointerEventData;
    public EventSystem? eventSystem;

    // Filled again on every press; kept so a press does not allocate.
    private readonly List<RaycastResult> _uiHits = [];

    protected override void Awake()
    {
        if (transform.childCount > 0) Car = transform.GetChild(0);
        distance = GetComponent<DistanceCounter>();
        CacheCallbacks();
    }

    protected override void Start()
    {
        SetTailTrails(false);
        fire?.gameObject.SetActive(false);
        isStart = false;
        canFly = true;
        if (racePath != null)
        {
            distanceTravelled = startDistance;
            EvaluatedPosition = racePath.path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            // The first frame turns the racer onto the path.
            transform.SetPositionAndRotation(EvaluatedPosition, Quaternion.Identity);
        }
        raycaster = World.FindObjectOfType<GraphicRaycaster>();
        eventSystem = World.FindObjectOfType<EventSystem>();
        pointerEventData = new PointerEventData(eventSystem);
    }

    protected override void LateUpdate()
    {
        var input = World.Input;
        if (input.PointerPressed && IsPointerClickUi()) return;
        // A key or button press starts the race like a touch, as it does for the player.
        if (input.PointerPressed || input.AnyButtonPressed)
        {
            isStart = true;
            SetTailTrails(true);
        }

        float dt = Time.deltaTime;
        if (!isStart && racePath != null) WaitingPose();

        if (racePath != null && isStart)
        {
            speed += acclearionRate * dt;
            if (speed > MaxSpeed) speed = MaxSpeed;
        }

        if (onPath && racePath != null && !istransation && isStart) Ride(dt);
        if (!onPath) OffPathStep(dt);

        absDeviationAcceleration = MathF.Abs(_lastDeviation - deviation);
        _lastDeviation = deviation;
        if (isfinish) deviation = Mathf.Lerp(deviation, 0, 4.5f * dt);
        if (distance != null) distance.distance = distanceTravelled;
    }

    private void WaitingPose()
    {
        var e = PathAngles();
        float d = deviation;
        bool high = MathF.Abs(d) > 0.48f;
        rot1 = EulerAngles.ToQuaternion(e.X, e.Y, 0);
        rot = EulerAngles.ToQuaternion(e.X, e.Y - 10 * d, high ? 35 * d : 10 * d);
        offsetFromGround = high ? 0.18f : 0.035f;
        PlaceOnGround();
    }

    private void Ride(float dt)
    {
        distanceCovered = distanceTravelled - startDistance;
        distanceTravelled += dt * speed * speedMultiplicator * (1 - MathF.Abs(deviation) / 6f);
        if (isfinish && distanceTravelled >= finishDistanceTravelled) distanceTravelled = finishDistanceTravelled;

        var e = PathAngles();
        rot1 = EulerAngles.ToQuaternion(e.X, e.Y, 0);
        // The bank grows with the square of the offset, so the middle lanes stay nearly flat.
        rot = EulerAngles.ToQuaternion(e.X, e.Y, 45 * deviation * MathF.Abs(deviation));
        offsetFromGround = 0.4f * MathF.Abs(deviation);
        PlaceOnGround();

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

    /// <summary>Updates <see cref="EvaluatedPosition"/> at the current distance and returns the path's Euler angles there.</summary>
    private Vector3 PathAngles()
    {
        var path = racePath!.path;
        EvaluatedPosition = path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        return EulerAngles.FromQuaternion(path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction));
    }

    /// <summary>Puts the root on the centre line and drops the body onto the slide below its lane; on a miss the body keeps its pose relative to the root.</summary>
    private void PlaceOnGround()
    {
        transform.SetPositionAndRotation(EvaluatedPosition, rot1);
        var origin = EvaluatedPosition + Vector3.UnitY + transform.right * (deviation * tobogganWidth * 0.5f);
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, 5f, PathFollower.TrackLayerMask))
            Car.SetPositionAndRotation(hit.point + hit.normal * offsetFromGround, rot);
    }

    /// <summary>Whether the pointer is over a UI element that carries a button (panels, labels and images do not count).</summary>
    public bool IsPointerClickUi()
    {
        if (raycaster == null) return false;
        pointerEventData ??= new PointerEventData(eventSystem);
        pointerEventData.position = World.Input.PointerPosition;
        raycaster.Raycast(pointerEventData, _uiHits);
        bool onButton = false;
        foreach (var hit in _uiHits)
        {
            if (hit.gameObject?.GetComponent<Button>() == null) continue;
            onButton = true;
            break;
        }
        _uiHits.Clear();
        return onButton;
    }

    public void OnPathChanged()
    {
        if (racePath != null) distanceTravelled = racePath.path.GetClosestDistanceAlongPath(transform.position);
    }

    private void SetTailTrails(bool emitting)
    {
        if (backLight1 != null) backLight1.emitting = emitting;
        if (backLight2 != null) backLight2.emitting = emitting;
    }
}
