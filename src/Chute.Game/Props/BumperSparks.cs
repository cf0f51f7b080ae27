using Chute.Engine.Core;
using Chute.Engine.Effects;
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
    /// <param name="stops">The bumper's own spare stop routines.</param>
    public static void Play(Component bumper, ParticleSystem? sparks, bool audible, Stack<SparkStop> stops)
    {
        if (audible) SoundCues.Play(bumper.World, SoundCue.BumperHit);
        if (sparks == null) return;
        sparks.Play();
        // The stop belongs to the sparks, so it dies with them; the bodies are kept for the next bump.
        sparks.StartPooledCoroutine(SparkStop.Take(stops).For(sparks));
    }

    /// <summary>Stops the sparks a tenth of a second (real time) after they started.</summary>
    public sealed class SparkStop : ReusableRoutine<SparkStop>
    {
        private static readonly WaitForSecondsRealtime Wait = new(SparkSeconds);
        private ParticleSystem _sparks = null!;

        public SparkStop For(ParticleSystem sparks)
        {
            _sparks = sparks;
            return this;
        }

        public override bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    Current = Wait;
                    state = 1;
                    return true;
                case 1:
                    _sparks.Stop();
                    state = 2;
                    return false;
                default:
                    return false;
            }
        }
    }
}
