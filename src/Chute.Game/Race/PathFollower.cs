using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Logging;
using Chute.Engine.Paths;

namespace Chute.Game.Race;

/// <summary>
/// The player's rider on the slide. It rides like every racer (<see cref="PathRider"/>) and adds what only the player
/// has: the race camera's look-at point, the warp effect at top speed, the wings and the turned flight, the landing
/// boost and the super boost. This file holds the data, set-up and the riding hooks; the flight and the boosts live in
/// the other parts of this class.
/// </summary>
public sealed partial class PathFollower : PathRider
{
    /// <summary>The standard top speed that <see cref="PathRider.MaxSpeed"/> returns to after landing boosts and resets.</summary>
    public static int MaxSpeedGold = 50;

    private static readonly RiderTuning Tuning = new(
        MaxSpeed: 7, AccelerationRate: 5, TobogganWidth: 2, OffsetFromGround: 0, EjectionThreshold: 0, EjectionForce: 0,
        FlyingSpeed: 1, FallSpeed: 1, EndOfPath: EndOfPathInstruction.Loop);

    public float minSpeed = 0.5f;
    public float declarationRate = 10;
    public float finishlineDistance;
    public Quaternion mainCarRot = Quaternion.Identity;
    public Quaternion childCarRot = Quaternion.Identity;
    public CameraFollowRotate? roadCam;
    public ParticleSystem? warpEffect;
    public ParticleSystem? dead;
    public bool isCountdown;
    public float falltimeCounter;
    public SceneObject? WingLeft;
    public SceneObject? WingRight;
    public Transform? CameraLookAt;
    public SceneObject? leftWingTrail;
    public SceneObject? RightWingTrail;
    public Player? playerControl;
    public SceneObject? solidcar;
    public float boostMultiplier = 2.5f;
    public float boostDuration = 6;
    public bool isSuperBoosting;
    public Vector3 childSavedPosition;
    public bool landed;

    public PathFollower() : base(Tuning)
    {
        _showWingTrails = ShowWingTrails;
        _endLandingBoost = EndLandingBoost;
    }

    protected override ref Quaternion RootRotation => ref mainCarRot;

    protected override ref Quaternion RidingBodyRotation => ref childCarRot;

    protected override bool FallsByPhysicsStep => true;

    protected override float LandingProbeLength => 1f;

    protected override float ResetTopSpeed => MaxSpeedGold;

    protected override bool PushHoldsSteering => true;

    protected override void Awake()
    {
        base.Awake();
        racePath = World.FindObjectOfType<PathCreator>();
        if (racePath == null) Log.Error("No path component in the scene: add a PathCreator for the racers to ride.");
    }

    protected override void Start()
    {
        landBoost = false;
        isCountdown = false;
        if (racePath != null) rot = Quaternion.Identity;
        base.Start();
    }

    protected override void WhileStarted() => SetTailTrails(true);

    protected override void OnWaitingRootPlaced() => CameraLookAtControl(landed);

    protected override void OnRidePlaced(bool onGround)
    {
        if (!onGround && landed) Car.SetPositionAndRotation(childSavedPosition, childCarRot);

        CameraLookAtControl(landed);

        if (warpEffect != null)
        {
            if (speed > MaxSpeed - 0.1f && !isfinish) warpEffect.gameObject.SetActive(true);
            else if (speed < MaxSpeed - 0.1f) warpEffect.gameObject.SetActive(false);
        }
    }

    /// <summary>The player's steering eases into the arrival lane; the warp effect goes out and the rider dances.</summary>
    protected override void OnArrive(float lane)
    {
        if (playerControl != null) playerControl.finishDeviation = lane;
        warpEffect?.gameObject.SetActive(false);
        playerControl?.WinDance();
    }

    /// <summary>A speed factor below 1, or one a reset has already taken back, is left where it is.</summary>
    protected override void EndTempMultiplicator(float multiplicator)
    {
        if (speedMultiplicator > 1) speedMultiplicator -= multiplicator - 1;
        else Log.Info("xiaoyu 1");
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

    public override void ShakeCamera(float intensity, float time)
    {
        if (isfinish) return;
        GameManager.Instance?.cameraManagement?.ShakeCamera(intensity, time);
    }
}
