using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Tweens;
using Chute.Game.Core;

namespace Chute.Game.Props;

/// <summary>What both bumper kinds share: the size of a side push, and the pusher's sparks that fly for a tenth of a second.</summary>
internal static class BumperSparks
{
    public const float SparkSeconds = 0.1f;

    /// <summary>The owner's total sideways shift: the pusher's lateral speed, scaled, toward <paramref name="side"/>.</summary>
    public static float Push(float pusherLateralSpeed, float side, float bumpDeviation) =>
        pusherLateralSpeed * side * (bumpDeviation + 0.0005f) * 25f;

    /// <param name="audible">The player's racer is in the contact: only then is the bump heard.</param>
    public static void Play(Component bumper, ParticleSystem? sparks, bool audible)
    {
        if (audible) SoundCues.Play(bumper.World, SoundCue.BumperHit);
        if (sparks == null) return;
        sparks.Play();
        bumper.World.Tweens.DelayedCall(SparkSeconds, () => sparks.Stop()).SetLink(sparks.gameObject);
    }
}
