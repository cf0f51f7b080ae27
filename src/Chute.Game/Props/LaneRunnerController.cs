using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Engine.Tweens;

namespace Chute.Game.Props;

/// <summary>
/// What the two lane-running rivals share. Once the player has touched the screen a grounded runner is pushed along
/// world +z (whatever way it faces); it looks straight ahead for road blockers closer than 30 and swerves its heading
/// away from them, turns on lane triggers, is thrown up and across by walls and spins until it lands, and at the finish
/// stops, spins and dances. <see cref="AiController"/> and <see cref="Ai_2Controller"/> differ only in the turns,
/// the dance and the logs they supply.
/// </summary>
public abstract class LaneRunnerController : Component
{
    public const float LookAhead = 30f;
    public const float SwerveSpeed = 100f;
    public const float FreezeBelow = -24f;

    public Rigidbody? rb;
    public float SpeedofAi;
    public bool onGround;

    /// <summary>True while running straight, when a swerve may start; false during a swerve or after a wall knock.</summary>
    public bool stopAi = true;
    public AnimationController? animcontroller;

    /// <summary>The yaw that dodges a centre blocker, drawn from <see cref="dir"/> at every lane trigger.</summary>
    public int centerdir = 50;
    public int[] dir = [50, -50];

    /// <summary>While set, the runner spins 10 degrees every physics step.</summary>
    public bool myrotate;

    private bool _thrown;
    private Action? _setDefaultRotation;
    private Action? _startPlayer;

    /// <summary>The visible character, turned together with the body.</summary>
    protected abstract SceneObject? Character { get; }

    protected abstract float LeftTriggerYaw { get; }
    protected abstract float RightTriggerYaw { get; }
    protected abstract float StartYaw { get; }
    protected abstract void FinishDance(AnimationController animation);
    protected virtual void WallLog(bool leftWall) { }

    protected override void Awake() => animcontroller = GetComponent<AnimationController>();

    protected override void Start()
    {
        stopAi = true;
        onGround = false;
        rb = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        var position = transform.position;
        if (position.Y < FreezeBelow) rb.constraints = RigidbodyConstraints.FreezeAll;

        if (onGround && animcontroller is { go: true }) rb.velocity = new Vector3(0f, 0f, stopAi ? SpeedofAi : SwerveSpeed);

        if (World.Physics.Raycast(position, Vector3.UnitZ, float.PositiveInfinity, Physics.DefaultRaycastLayers, out var hit)
            && Vector3.Distance(position, hit.point) < LookAhead && stopAi)
        {
            var blocker = hit.collider.gameObject;
            if (blocker.CompareTag("LeftRoadBlocker")) Swerve(50f);
            if (stopAi && blocker.CompareTag("CenterRoadBlocker")) Swerve(centerdir);
            if (stopAi && blocker.CompareTag("RightRoadBlocker")) Swerve(-50f);
        }

        if (myrotate) rotate();
    }

    /// <summary>Spins the body and the character 10 degrees further about the vertical.</summary>
    public void rotate()
    {
        float y = transform.localEulerAngles.Y;
        var turned = EulerAngles.ToQuaternion(0f, y + 10f, 0f);
        transform.rotation = turned;
        if (Character != null) Character.transform.rotation = turned;
    }

    /// <summary>Turns back to face +z; a new swerve may start at once.</summary>
    public void SetDefaultrotation()
    {
        Turn(0f, 0.4f);
        stopAi = true;
    }

    /// <summary>Back on its feet after a wall knock, facing the controller's own way.</summary>
    public void Startplayer()
    {
        stopAi = true;
        Turn(StartYaw, 0.5f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag("Ground"))
        {
            _thrown = false;
            myrotate = false;
            onGround = true;
            animcontroller?.Runanimation();
        }
        if (other.CompareTag("Finishcollider"))
        {
            onGround = false;
            myrotate = true;
            if (rb != null) rb.velocity = Vector3.Zero;
            if (animcontroller != null) FinishDance(animcontroller);
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.gameObject.CompareTag("Ground") && !_thrown) onGround = true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Ground")) return;
        onGround = false;
        _thrown = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        bool left = other.CompareTag("LeftTrigger");
        if (left || other.CompareTag("RightTrigger"))
        {
            stopAi = false;
            Turn(left ? LeftTriggerYaw : RightTriggerYaw, 0.3f, _setDefaultRotation ??= SetDefaultrotation);
            centerdir = dir[World.Random.Range(0, 2)];
        }
        if (other.CompareTag("leftwall")) Knock(leftWall: true);
        if (other.CompareTag("rightwall")) Knock(leftWall: false);
    }

    private void Swerve(float yaw)
    {
        Turn(yaw, 0.4f, _setDefaultRotation ??= SetDefaultrotation);
        stopAi = false;
    }

    /// <summary>A wall throws the runner up and away from itself; it spins until it lands and runs on 2 s later.</summary>
    /// <remarks>
    /// The throw takes the runner off the ground at once, and the ground contact that lasts until the body has
    /// actually lifted off does not count. Were the runner still counted as grounded, the next run step would replace
    /// the throw with a swerve's dash (the knock clears <see cref="stopAi"/>), and the runner would shoot ahead along
    /// the road instead of flying off the wall.
    /// </remarks>
    private void Knock(bool leftWall)
    {
        WallLog(leftWall);
        onGround = false;
        _thrown = true;
        if (rb != null)
        {
            rb.velocity = Vector3.Zero;
            rb.velocity = new Vector3(leftWall ? 10f : -10f, 30f, 0f);
        }
        stopAi = false;
        myrotate = true;
        Invoke(_startPlayer ??= Startplayer, 2f);
    }

    /// <summary>Turns the body and the character together to yaw <paramref name="yaw"/>; <paramref name="done"/> follows the body's turn.</summary>
    private void Turn(float yaw, float seconds, Action? done = null)
    {
        var to = new Vector3(0f, yaw, 0f);
        var own = transform.TweenRotate(to, seconds);
        if (done != null) own.OnComplete(done);
        Character?.transform.TweenRotate(to, seconds);
    }
}
