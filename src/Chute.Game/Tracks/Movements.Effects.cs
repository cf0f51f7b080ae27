using Chute.Engine.Core;

namespace Chute.Game.Tracks;

/// <summary>Temporary changes of the lane and of the speed, as timed routines.</summary>
public sealed partial class Movements
{
    public void ApplyTempDeviation(float modification, float duration) =>
        StartCoroutine(TempDeviation(modification, duration), nameof(TempDeviation));

    public void ApplyTempMultiplicator(float multiplicator, float duration) =>
        StartCoroutine(TempMultiplicator(multiplicator, duration), nameof(TempMultiplicator));

    /// <summary>Shifts the lane by about <paramref name="modification"/> over <paramref name="duration"/> seconds, one physics step at a time.</summary>
    public IEnumerator<object?> TempDeviation(float modification, float duration)
    {
        deviationModifAuthorization = false;
        float timer = 0;
        while (timer < duration)
        {
            float step = Time.fixedDeltaTime;
            deviation += step * (modification / duration);
            timer += step;
            yield return WaitForFixedUpdate.Instance;
        }
        deviationModifAuthorization = true;
    }

    /// <summary>Adds its share to the speed factor for <paramref name="duration"/> seconds of game time; overlapping shares add up.</summary>
    public IEnumerator<object?> TempMultiplicator(float multiplicator, float duration)
    {
        speedMultiplicator += multiplicator - 1;
        yield return new WaitForSeconds(duration);
        speedMultiplicator -= multiplicator - 1;
    }
}
