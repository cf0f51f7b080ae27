using Chute.Engine;

namespace Chute.Game.Props;

/// <summary>
/// A loose obstacle on the slide. The first racer to hit it almost stops (the player keeps its speed right after a
/// landing) and knocks it forward; every later hit knocks it with at least <see cref="minForce"/>.
/// </summary>
/// <remarks>
/// An untouched obstacle rests as a kinematic body on a layer that meets only racers, so a slide full of them costs no
/// physics solve; the first hit lets it loose, and once it has come to rest again (or has been loose for
/// <see cref="LooseSeconds"/>, sliding on down the slide) it goes back to sleep the same way.
/// </remarks>
public sealed class ObstacleControl : Component
{
    public Rigidbody? obstacleBody;
    public bool collided;
    public readonly float minForce = 10;
    public float currentSpeed;

    /// <summary>The physics layer the obstacle takes while it flies, tumbles and settles.</summary>
    public int looseLayer;

    public const float LooseSeconds = 8f;

    private float _looseFor;

    protected override void Awake() => obstacleBody = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.collider);

    // Racers' contact colliders are triggers: their touch arrives as a trigger.
    protected override void OnTriggerEnter(Collider other) => Hit(other);

    protected override void Update()
    {
        var body = obstacleBody;
        if (body == null || body.isKinematic) return;
        _looseFor += World.Time.deltaTime;
        if (!body.IsSleeping() && _looseFor < LooseSeconds) return;
        body.isKinematic = true;
        gameObject.layer = HazardLayers.Resting;
    }

    private void Hit(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            if (other.GetComponentInParent<PathFollower>() is not { } player) return;
            if (!collided)
            {
                collided = true;
                currentSpeed = player.speed / 1.25f;
                Knock(player.transform.forward * currentSpeed);
                if (!player.landBoost) player.speed = 5;
            }
            else
            {
                currentSpeed = MathF.Max(player.speed * 0.5f, minForce);
                Knock(player.transform.forward * currentSpeed);
            }
            Singleton<HapticManager>.Instance.PlayHaptic(HapticType.MediumImpact);
        }
        else if (other.CompareTag("Ai"))
        {
            if (other.GetComponentInParent<AIPathFollower>() is not { } rival) return;
            if (!collided)
            {
                collided = true;
                Knock(rival.transform.forward * (rival.speed / 1.25f));
                rival.speed = 5;
            }
            else
            {
                Knock(rival.transform.forward * MathF.Max(rival.speed * 0.5f, minForce));
            }
        }
    }

    private void Knock(System.Numerics.Vector3 impulse)
    {
        var body = obstacleBody;
        if (body == null) return;
        if (body.isKinematic)
        {
            gameObject.layer = looseLayer;
            body.isKinematic = false;
            _looseFor = 0;
        }
        body.AddForce(impulse, ForceMode.Impulse);
    }
}
