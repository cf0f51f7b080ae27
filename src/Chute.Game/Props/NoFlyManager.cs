using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Race;
using Chute.Game.Rivals;

namespace Chute.Game.Props;

/// <summary>
/// A stretch where no racer is thrown off at the rim: entering clears the rider's <c>canFly</c>, leaving sets it again.
/// Zones are not counted, so leaving one of two overlapping zones allows flying again.
/// </summary>
public sealed class NoFlyManager : Component
{
    protected override void OnTriggerEnter(Collider other) => SetCanFly(other, false);

    protected override void OnTriggerExit(Collider other) => SetCanFly(other, true);

    private static void SetCanFly(Collider other, bool canFly)
    {
        if (other.CompareTag("Player"))
        {
            if (other.GetComponentInParent<PathFollower>() is { } player) player.canFly = canFly;
        }
        else if (other.CompareTag("Ai"))
        {
            if (other.GetComponentInParent<AIPathFollower>() is { } rival) rival.canFly = canFly;
        }
    }
}
