using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Physics;
using Chute.Game.Race;

namespace Chute.Game.Props;

/// <summary>
/// What the road blocker and the road obstacle share: both stop the player's racer on contact and sound the hit. The
/// racers' contact boxes are triggers, so a contact arrives as a trigger as well as a collision; both mean the same.
/// The racer is found among the parents of the collider that touched (the box sits below the racer's body).
/// </summary>
public abstract class RoadHazard : Component
{
    public Rigidbody? rb;
    public KartPlayerAnimator? pc;
    public ObstaclesFx? obstaclesFx;

    /// <summary>The racer last hit.</summary>
    public SceneObject? obj;

    public float delay = 2;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        obstaclesFx = World.FindObjectOfType<ObstaclesFx>();
    }

    protected override void OnCollisionEnter(Collision collision) => Entered(collision.collider);
    protected override void OnTriggerEnter(Collider other) => Entered(other);
    protected override void OnCollisionStay(Collision collision) => Stayed(collision.collider);
    protected override void OnTriggerStay(Collider other) => Stayed(other);

    /// <summary>Marks the last racer hit as stopped.</summary>
    public void HItForceend()
    {
        var player = obj?.GetComponent<Player>();
        if (player != null) player.StopPlayerMOvement = true;
    }

    /// <summary>The player's racer ran in: it has been stopped and has shown its break effect.</summary>
    protected abstract void HitPlayer(Player player);

    /// <summary>Something other than the player's racer came in or stayed.</summary>
    protected virtual void Touched(Collider other) { }

    protected static bool IsRival(Collider other) => other.tag.Contains("Ai", StringComparison.Ordinal);

    private void Entered(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            Touched(other);
            return;
        }
        Log.Info(other.tag);
        var player = other.GetComponentInParent<Player>();
        if (player == null) return;
        obj = player.gameObject;
        player.StopPlayerMOvement = true;
        player.PlayerBlock();
        HitPlayer(player);
        if (Soundmanager.Instance is { } sound) sound.As?.PlayOneShot(sound.HitObstacleSound);
    }

    private void Stayed(Collider other)
    {
        if (!other.CompareTag("Player")) Touched(other);
    }
}
