using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Physics;

namespace Chute.Game.Props;

/// <summary>
/// The player's lane runner. It starts with the rivals on the first touch (its <see cref="AnimationController"/> says
/// when) and runs along +z while it is on the ground; a horizontal drag, the Left / Right keys or a stick move it
/// across the road as they move the racer on the slide. Road blockers stand in its way until it steers round them; a
/// wall throws it up and back onto the road as it throws the rivals (it takes no steering until it lands); the finish
/// wall stops it, and it dances: the first dance when it wins, the fourth otherwise.
/// </summary>
public sealed class PlayerRunner : Component
{
    public Rigidbody? rb;
    public AnimationController? animcontroller;

    /// <summary>Running speed along +z.</summary>
    public float speed = 18f;

    /// <summary>Top speed across the road.</summary>
    public float laneSpeed = 14f;

    /// <summary>How far across the road a drag over the whole window width moves the runner.</summary>
    public float dragWidth = 30f;

    /// <summary>How fast a held key or a full stick moves the runner's lane (units per second).</summary>
    public float keyLaneSpeed = 12f;

    /// <summary>Half the road's width: the runner's lane stays a little beyond it, so steering hard reaches a wall.</summary>
    public float roadHalfWidth = 10f;

    /// <summary>The lane (world x) the runner heads for.</summary>
    public float targetX;

    public bool onGround;
    public bool knocked;
    public bool finished;

    /// <summary>Place at the finish, 1 = first; 0 before.</summary>
    public int place;

    public LaneRace? race;

    public bool Started => animcontroller is { go: true };

    protected override void Awake() => animcontroller = GetComponent<AnimationController>();

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        race ??= World.FindObjectOfType<LaneRace>();
        targetX = transform.position.X;
    }

    protected override void Update()
    {
        if (!Started || knocked || finished) return;
        var input = World.Input;
        float steer = 0f;
        if (input.PointerHeld && !input.PointerPressed) steer = input.MouseX / MathF.Max(1f, input.ScreenWidth) * dragWidth;
        steer += input.SteerAxis * keyLaneSpeed * Time.deltaTime;
        targetX = Mathf.Clamp(targetX + steer, -roadHalfWidth - 1f, roadHalfWidth + 1f);
    }

    protected override void FixedUpdate()
    {
        if (rb == null || !Started || knocked || finished || !onGround) return;
        float across = Mathf.Clamp((targetX - transform.position.X) * 8f, -laneSpeed, laneSpeed);
        rb.velocity = new Vector3(across, rb.velocity.Y, speed);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag("Ground"))
        {
            onGround = true;
            if (knocked)
            {
                knocked = false;
                targetX = transform.position.X;
                animcontroller?.Runanimation();
            }
        }
        if (other.CompareTag("Finishcollider") && !finished) Finish();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.gameObject.CompareTag("Ground")) onGround = true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.gameObject.CompareTag("Ground")) onGround = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (finished || knocked) return;
        bool left = other.CompareTag("leftwall");
        if (!left && !other.CompareTag("rightwall")) return;
        knocked = true;
        if (rb != null) rb.velocity = new Vector3(left ? 10f : -10f, 30f, 0f);
        animcontroller?.flyinganimation();
    }

    private void Finish()
    {
        finished = true;
        if (rb != null) rb.velocity = Vector3.Zero;
        place = race != null ? race.Arrive(gameObject) : 1;
        if (animcontroller == null) return;
        if (place == 1) animcontroller.Dance1animation();
        else animcontroller.Dance4animation();
    }
}
