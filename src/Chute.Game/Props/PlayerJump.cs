using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Core;
using Chute.Game.Race;
using Chute.Game.Rivals;

namespace Chute.Game.Props;

/// <summary>
/// A jump ramp: the player's racer is thrown off with its normal launch, a rival mirrors its lane and takes the ramp's
/// straight launch. Each side jumps only when the ramp lets it.
/// </summary>
public sealed class PlayerJump : Component
{
    public bool canPlayerJump;
    public bool canAiJump;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            if (!canPlayerJump || other.GetComponentInParent<PathFollower>() is not { } player) return;
            SoundCues.Play(World, SoundCue.RampJump);
            player.StartFly();
        }
        else if (other.CompareTag("Ai"))
        {
            if (!canAiJump || other.GetComponentInParent<AIPathFollower>() is not { } rival) return;
            rival.deviation = -rival.deviation;
            rival.StartFlyRamp();
        }
    }
}
