using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Logging;
using Chute.Engine.Paths;
using Chute.Engine.Physics;

namespace Chute.Game.Race;

/// <summary>
/// The player's rider on the slide. A racer's place is its distance along the race curve and its lateral
/// <see cref="deviation"/> (−1 left rim … +1 right rim). Every frame, after all updates, the root is put on the curve and
/// the body dropped onto the surface at the lateral offset, banked the more the higher it climbs the wall; riding past
/// <see cref="ejectionThresold"/> throws the racer into a flight. This file holds the data, set-up and riding; the flight
/// and the boosts live in the other parts of this class.
/// </summary>
public sealed partial class PathFollower : Component
{
    /// <summary>The standard top speed that <see cref="MaxSpeed"/> returns to after landing boosts and resets.</summary>
    public static int MaxSpeedGold = 50;

    public const int TrackLayerMask = 1 << 9;

    public PathCreator? racePath;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop;
    public float speed = 5;
    public float MaxSpeed = 7;
    public float acclearionRate = 5;
    public float minSpeed = 0.5f;
    public float declarationRate = 10;
    public float distanceTravelled;
    public float finishlineDistance;
    public float distanceCovered;
    public float startDistance;
    public Vector3 EvaluatedPosition;
    public Quaternion rot = Quaternion.Identity;
    public Quaternion mainCarRot = Quaternion.Identity;
    public Quaternion childCarRot = Quaternion.Identity;
    public float deviation;
    public float tobogganWidth = 2;
    public float offsetFromGround;
    public float absDeviationAcceleration;
    public bool onPath = true;
    public bool deviationModifAuthorization = true;
    public float speedMultiplicator = 1;
    public float ejectionThresold;
    public float ejectionForce;
    public float _lastDeviation;
    public float flyingSpeed = 1;
    public float fallSpeed = 1;
    public CameraFollowRotate? roadCam;
    public bool istransation;
    public TrailRenderer? backLight1;
    public TrailRenderer? backLight2;
    public ParticleSystem? warpEffect;
    public ParticleSystem? spark;
    public ParticleSystem? dropspark;
    public ParticleSystem? nos;
    public ParticleSystem? dust;
    public ParticleSystem? dead;
    public bool isCountdown;
    public bool isStart;
    public bool isfinish;
    public bool canFly;
    public float falltimeCounter;
    public SceneObject? WingLeft;
    public SceneObject? WingRight;
    public Transform Car = null!;
    public Transform? CameraLookAt;
    public SceneObject? leftWingTrail;
    public SceneObject? RightWingTrail;
    public DistanceCounter? distance;
    public Player? playerControl;
    public bool landBoost;
    public SceneObject? solidcar;
    public float finishDistanceTravelled;
    public bool isOutControl;
    public float boostMultiplier = 2.5f;
    public float boostDuration = 6;
    public bool isSuperBoosting;
    public Vector3 childSavedPosition;
    public bool landed;

    protected override void Awake()
    {
        distance = GetComponent<DistanceCounter>();
        if (transform.childCount > 0) Car = transform.GetChild(0);
        racePath = World.FindObjectOfType<PathCreator>();
        if (racePath == null) Log.Error("No path component in the scene: add a PathCreator for the racers to ride.");
    }

    protected override void Start()
    {
        landBoost = false;
        SetTailTrails(false);
        isCountdown = false;
        isStart = false;
        canFly = true;
        if (racePath != null)
        {
            distanceTravelled = startDistance;
            EvaluatedPosition = racePath.path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            rot = Quaternion.Identity;
            transform.SetPositionAndRotation(EvaluatedPosition, Quaternion.Identity);
        }
    }

    protected override void LateUpdate()
    {
        if (isOutControl) return;
        float dt = Time.deltaTime;

        if (isStart) SetTailTrails(true);
        else if (racePath != null) WaitingPose();

        if (racePath != null && isStart)
        {
            speed += acclearionRate * dt;
            if (speed > MaxSpeed) speed = MaxSpeed;
        }

        if (racePath != null && onPath)
        {
            if (!istransation && isStart) Ride(dt);
        }
        else if (!onPath)
        {
            FlightStep();
        }

        absDeviationAcceleration = MathF.Abs(_lastDeviation - deviation);
        _lastDeviation = deviation;
        if (distance != null) distance.distance = distanceTravelled;
    }

    private void WaitingPose()
    {
        var path = racePath!.path;
        EvaluatedPosition = path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        rot = path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
        var e = EulerAngles.FromQuaternion(rot);
        mainCarRot = EulerAngles.ToQuaternion(e.X, e.Y, 0);
        if (MathF.Abs(deviation) > 0.48f)
        {
            rot = EulerAngles.ToQuaternion(e.X, e.Y - 10 * deviation, 35 * deviation);
            offsetFromGround = 0.18f;
        }
        else
        {
            rot = EulerAngles.ToQuaternion(e.X, e.Y - 10 * deviation, 10 * deviation);
            offsetFromGround = 0.035f;
        }
        transform.SetPositionAndRotation(EvaluatedPosition, mainCarRot);
        CameraLookAtControl(landed);
        GroundProbe(rot);
    }

    private void Ride(float dt)
    {
        var path = racePath!.path;
        distanceCovered = distanceTravelled - startDistance;
        distanceTravelled += dt * speed * speedMultiplicator * (1 - MathF.Abs(deviation) / 6f);
        if (isfinish && distanceTravelled >= finishDistanceTravelled) distanceTravelled = finishDistanceTravelled;

        EvaluatedPosition = path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        rot = path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
        var e = EulerAngles.FromQuaternion(rot);
        mainCarRot = EulerAngles.ToQuaternion(e.X, e.Y, 0);
        transform.SetPositionAndRotation(EvaluatedPosition, mainCarRot);

        childCarRot = EulerAngles.ToQuaternion(e.X, e.Y, 45 * deviation * MathF.Abs(deviation));
        offsetFromGround = 0.4f * MathF.Abs(deviation);
        if (!GroundProbe(childCarRot) && landed) Car.SetPositionAndRotation(childSavedPosition, childCarRot);

        CameraLookAtControl(landed);

        if (warpEffect != null)
        {
            if (speed > MaxSpeed - 0.1f && !isfinish) warpEffect.gameObject.SetActive(true);
            else if (speed < MaxSpeed - 0.1f) warpEffect.gameObject.SetActive(false);
        }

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

    /// <summary>Drops the body onto the slide below its lateral position; on a miss it keeps its pose relative to the root.</summary>
    private bool GroundProbe(Quaternion bodyRotation)
    {
        var origin = EvaluatedPosition + transform.right * (deviation * tobogganWidth * 0.5f) + Vector3.UnitY;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, 5f, TrackLayerMask)) return false;
        Car.SetPositionAndRotation(hit.point + hit.normal * offsetFromGround, bodyRotation);
        return true;
    }

    public void CameraLookAtControl(bool _landed)
    {
        if (CameraLookAt == null) return;
        if (_landed)
        {
            CameraLookAt.position = Car.position;
            GameManager.Instance?.cameraManagement?.PlayerFlyLand(false);
            landed = false;
        }
        float target = MathF.Abs(deviation) < 0.4f ? 0f : 1.35f * deviation;
        float lx = CameraLookAt.localPosition.X;
        CameraLookAt.localPosition = new Vector3(lx + (target - lx) * Mathf.Clamp01(2 * Time.deltaTime), 0, 0);
    }

    public void ShakeCamera(float intensity, float time)
    {
        if (isfinish) return;
        GameManager.Instance?.cameraManagement?.ShakeCamera(intensity, time);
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
