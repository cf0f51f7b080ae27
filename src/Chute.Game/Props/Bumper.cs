using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Core;
using Chute.Game.Race;
using Chute.Game.Rivals;

namespace Chute.Game.Props;

/// <summary>
/// A rival's bumper: a trigger volume on the left, the right or the back of its racer. A racer that runs into it pushes
/// the owner sideways (and cannot steer for a while), or, from behind, sends the owner ahead at a boosted speed; a
/// racer coming out of a landing throws the owner off instead.
/// </summary>
public sealed class Bumper : Component
{
    public enum BumperType
    {
        LeftBumper = 0,
        RightBumper = 1,
        BackBumper = 2,
    }

    public BumperType type = BumperType.LeftBumper;
    public AIPathFollower? movementsComponent;
    public float backBumpSpeedMultiplicator = 2;
    public float backBumpDuration = 1;
    public float sideBumpTime = 2;
    public float bumpDeviation = 0.4f;

    // A spark stop waits a tenth of a second of real time, many frames when a race runs faster than real time: four
    // bumps of one bumper can overlap, and with two spares the third made a new one in mid-race.
    private readonly Stack<BumperSparks.SparkStop> _sparkStops = BumperSparks.SparkStop.Spares(4);

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = movementsComponent;
        if (owner == null) return;
        if (other.CompareTag("Player"))
        {
            var pusher = other.GetComponentInParent<PathFollower>();
            if (pusher != null) PlayerContact(owner, pusher);
        }
        else if (other.CompareTag("Ai"))
        {
            var pusher = other.GetComponentInParent<AIPathFollower>();
            if (pusher != null) RivalContact(owner, pusher);
        }
    }

    private void PlayerContact(AIPathFollower owner, PathFollower pusher)
    {
        switch (type)
        {
            case BumperType.LeftBumper:
                if (pusher.landBoost && pusher.distanceTravelled < owner.distanceTravelled) owner.StartFly();
                else if (!(pusher.landBoost && pusher.distanceTravelled == owner.distanceTravelled)) SideBumper(pusher);
                BumperSparks.Play(this, pusher.dropspark, audible: true, _sparkStops);
                break;
            case BumperType.RightBumper:
                SideBumper(pusher);
                BumperSparks.Play(this, pusher.dropspark, audible: true, _sparkStops);
                break;
            default:
                if (pusher.isfinish || owner.isfinish) return;
                if (pusher.landBoost)
                {
                    owner.StartFly();
                }
                else
                {
                    owner.speed = owner.MaxSpeed;
                    pusher.speed = owner.speed - 4.5f;
                    owner.ApplyTempMultiplicator(backBumpSpeedMultiplicator, backBumpDuration);
                }
                Singleton<HapticManager>.Instance.PlayHaptic(HapticType.MediumImpact);
                break;
        }
    }

    private void RivalContact(AIPathFollower owner, AIPathFollower pusher)
    {
        if (type != BumperType.BackBumper)
        {
            SideBumper(pusher);
            BumperSparks.Play(this, pusher.dropspark, audible: false, _sparkStops);
            return;
        }
        if (pusher.isfinish || owner.isfinish) return;
        if (pusher.landBoost)
        {
            owner.StartFly();
            return;
        }
        owner.speed = owner.MaxSpeed;
        pusher.speed = owner.speed - 4.5f;
        owner.ApplyTempMultiplicator(backBumpSpeedMultiplicator, backBumpDuration);
    }

    /// <summary>The player's racer pushes the owner sideways; the player feels it.</summary>
    public void SideBumper(PathFollower other)
    {
        var owner = movementsComponent;
        if (owner == null || !(other.absDeviationAcceleration > owner.absDeviationAcceleration) || other.isfinish) return;
        owner.ApplyTempDeviation(BumperSparks.Push(other.absDeviationAcceleration, Side, bumpDeviation), sideBumpTime);
        other.ApplyDeviationStop(sideBumpTime);
        Singleton<HapticManager>.Instance.PlayHaptic(HapticType.MediumImpact);
    }

    /// <summary>Another rival pushes the owner sideways.</summary>
    public void SideBumper(AIPathFollower other)
    {
        var owner = movementsComponent;
        if (owner == null || !(other.absDeviationAcceleration > owner.absDeviationAcceleration) || other.isfinish) return;
        owner.ApplyTempDeviation(BumperSparks.Push(other.absDeviationAcceleration, Side, bumpDeviation), sideBumpTime);
        other.ApplyDeviationStop(sideBumpTime);
    }

    // A hit on the left side pushes the owner toward the right.
    private float Side => type == BumperType.LeftBumper ? 1f : -1f;
}
