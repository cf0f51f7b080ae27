using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Core;

namespace Chute.Game.Race;

/// <summary>
/// The ground below the slide: the player's racer touching it loses the level. Rivals that fall are left to their
/// drivers. The racers' contact colliders are triggers, so a touch arrives as a trigger as well as a collision.
/// </summary>
public sealed class Ground : Component
{
    public const float FailedPanelDelay = 1.5f;

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.collider);

    protected override void OnTriggerEnter(Collider other) => Touched(other);

    private void Touched(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (other.gameObject.GetComponent<BoxCollider>() is { } box) box.enabled = false;
        var rider = other.GetComponentInParent<PathFollower>();
        if (rider == null) return;
        rider.enabled = false;
        var steering = rider.GetComponent<Player>();
        if (steering != null) steering.enabled = false;
        rider.flyingSpeed = 0;
        rider.fallSpeed = 0;
        rider.nos?.gameObject.SetActive(false);
        rider.ShakeCamera(2.5f, 0.5f);
        rider.dead?.Play();
        LevelEnd.Raise(World, GameState.LevelFailed, FailedPanelDelay);
        Singleton<HapticManager>.Instance.PlayHaptic(HapticType.Failure);
        SoundCues.Play(World, SoundCue.Fail);
    }
}
