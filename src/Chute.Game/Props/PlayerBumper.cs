/*
 * Turns trigger contacts into changes of speed or sideways drift on two racers, the owner in
 * movementsComponent and the pusher that touched. OnTriggerEnter finds the pusher through the
 * collider's tag and parents, then branches on type: a side bumper calls the SideBumper overload
 * for that kind of racer and plays sparks, while a back bumper sets speeds and boosts the owner.
 * Without an owner, contacts do nothing.
 */
using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Core;
using Chute.Game.Race;
using Chute.Game.Rivals;

namespace Chute.Game.Props;

/// <summary>
/// The player's bumper: a trigger volume on the left, the right or the back of the player's racer. A racer running into
/// its side pushes the player sideways; one coming up from behind sends the player ahead at a boosted speed.
/// </summary>
public sealed class PlayerBumper : Component
{
    public enum BumperType
    {
        LeftBumper = 0,
        RightBumper = 1,
        BackBumper = 2,
    }

    public BumperType type = BumperType.LeftBumper;
    public PathFollower? movementsComponent;
    public float backBumpSpeedMultiplicator = 2;
    public float backBumpDuration = 1;
    public float sideBumpTime = 2;
    public float bumpDeviation = 0.4f;

    private readonly Stack<BumperSparks.SparkStop> _sparkStops = BumperSparks.SparkStop.Spares(2);

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = movementsComponent;
        if (owner == null) return;
        if (other.CompareTag("Player"))
        {
            var pusher = other.GetComponentInParent<PathFollower>();
            if (pusher == null) return;
            if (type != BumperType.BackBumper)
            {
                SideBumper(pusher);
                // Sparks play even when SideBumper returned early and pushed nobody.
                BumperSparks.Play(this, pusher.dropspark, audible: true, _sparkStops);
                return;
            }
            pusher.speed = owner.speed - 2.5f;
            owner.ApplyTempMultiplicator(backBumpSpeedMultiplicator, backBumpDuration);
        }
        else if (other.CompareTag("Ai"))
        {
            var pusher = other.GetComponentInParent<AIPathFollower>();
            if (pusher == null) return;
            if (type != BumperType.BackBumper)
            {
                SideBumper(pusher);
                BumperSparks.Play(this, pusher.dropspark, audible: true, _sparkStops);
                return;
            }
            if (pusher.isfinish || owner.isfinish) return;
            // The owner's speed is set first because the pusher's is derived from it: a rival with
            // MaxSpeed 30 gives the owner 27.5 and drops to 23 itself, so the two separate.
            owner.speed = pusher.MaxSpeed - 2.5f;
            pusher.speed = owner.speed - 4.5f;
            owner.ApplyTempMultiplicator(backBumpSpeedMultiplicator, backBumpDuration);
            Singleton<HapticManager>.Instance.PlayHaptic(HapticType.MediumImpact);
        }
    }

    public void SideBumper(PathFollower other)
    {
        var owner = movementsComponent;
        // Only a pusher with strictly more sideways acceleration wins; on a tie neither racer is
        // affected.
        if (owner == null || !(other.absDeviationAcceleration > owner.absDeviationAcceleration) || other.isfinish) return;
        owner.ApplyTempDeviation(BumperSparks.Push(other.absDeviationAcceleration, Side, bumpDeviation), sideBumpTime);
        other.ApplyDeviationStop(sideBumpTime);
    }

    public void SideBumper(AIPathFollower other)
    {
        var owner = movementsComponent;
        if (owner == null || !(other.absDeviationAcceleration > owner.absDeviationAcceleration) || other.isfinish) return;
        owner.ApplyTempDeviation(BumperSparks.Push(other.absDeviationAcceleration, Side, bumpDeviation), sideBumpTime);
        other.ApplyDeviationStop(sideBumpTime);
    }

    /// <summary>
    /// Sign of the push, away from the touched side: positive from the left bumper, negative for
    /// the other types.
    /// </summary>
    private float Side => type == BumperType.LeftBumper ? 1f : -1f;
}
