using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Core;
using Chute.Game.Race;
using Chute.Game.Rivals;

namespace Chute.Game.Props;

/// <summary>
/// A loose obstacle on the slide. The first racer to hit it almost stops (the player keeps its speed right after a
/// landing) and knocks it forward; every later hit knocks it with at least <see cref="minForce"/>.
/// </summary>
/// <remarks>
/// An untouched obstacle rests as a kinematic body on a layer that meets only racers (see <see cref="RestingBody"/>,
/// which also puts it back to rest later); a hit lets it loose at once, on <see cref="looseLayer"/>, so that the very
/// next physics step already has it meet the slide.
/// </remarks>
public sealed class ObstacleControl : Component
{
    public Rigidbody? obstacleBody;
    public bool collided;
    public readonly float minForce = 10;
    public float currentSpeed;

    /// <summary>The physics layer the obstacle takes while it flies, tumbles and settles.</summary>
    public int looseLayer;

    protected override void Awake() => obstacleBody = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.collider);

    // Racers' contact colliders are triggers: their touch arrives as a trigger.
    protected override void OnTriggerEnter(Collider other) => Hit(other);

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
            SoundCues.Play(World, SoundCue.ObstacleHit);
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
        }
        body.AddForce(impulse, ForceMode.Impulse);
    }
}
