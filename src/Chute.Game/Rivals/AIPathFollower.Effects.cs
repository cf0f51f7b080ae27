using Chute.Engine.Core;

namespace Chute.Game.Rivals;

/// <summary>
/// Short-lived changes that bumps put on a rival: steering held, a sideways push, a speed factor. Each runs as its
/// own routine, and overlapping ones add up.
/// </summary>
public sealed partial class AIPathFollower
{
    public void ApplyDeviationStop(float duration) => StartCoroutine(DeviationStop(duration), nameof(DeviationStop));

    public void ApplyTempDeviation(float modification, float duration) =>
        StartCoroutine(TempDeviation(modification, duration), nameof(TempDeviation));

    public void ApplyTempMultiplicator(float multiplicator, float duration) =>
        StartCoroutine(TempMultiplicator(multiplicator, duration), nameof(TempMultiplicator));

    public IEnumerator<object?> DeviationStop(float duration)
    {
        deviationModifAuthorization = false;
        yield return new WaitForSeconds(duration);
        deviationModifAuthorization = true;
    }

    /// <summary>
    /// Shifts <see cref="deviation"/> by <paramref name="modification"/> spread over <paramref name="duration"/>, one
    /// physics step at a time. Nothing clamps it: a push past the threshold throws the rival off.
    /// </summary>
    public IEnumerator<object?> TempDeviation(float modification, float duration)
    {
        dropspark?.Play();
        float timer = 0;
        while (timer < duration)
        {
            float h = Time.fixedDeltaTime;
            deviation += h * modification / duration;
            timer += h;
            yield return WaitForFixedUpdate.Instance;
        }
        dropspark?.Stop();
    }

    /// <summary>Adds <paramref name="multiplicator"/> − 1 to the speed factor for <paramref name="duration"/>; the flame stays on 0.4 s longer than that again.</summary>
    public IEnumerator<object?> TempMultiplicator(float multiplicator, float duration)
    {
        speedMultiplicator += multiplicator - 1;
        nos?.gameObject.SetActive(true);
        dropspark?.Play();
        yield return new WaitForSeconds(duration);
        speedMultiplicator -= multiplicator - 1;
        yield return new WaitForSeconds(duration + 0.4f);
        nos?.gameObject.SetActive(false);
        dropspark?.Stop();
    }

    /// <summary>Starts the racer after 4 s; kept beside the other routines, not started by the game.</summary>
    public IEnumerator<object?> CountDown()
    {
        yield return new WaitForSeconds(4);
        isStart = true;
        SetTailTrails(true);
    }
}
