using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Tweens;

namespace Chute.Game.Race;

/// <summary>
/// Short-lived changes that bumps and hazards put on a racer: steering held, a sideways push, a speed factor, a dead
/// stop and a spin-out, and the start countdown. Each runs as its own routine, several may run at once, and
/// overlapping ones act on the same fields.
/// </summary>
public abstract partial class PathRider
{
    public const string ReverseDoneLog = "Car finished reversing after spin.";

    /// <summary>Whether a sideways push also holds the racer's own steering while it runs.</summary>
    protected virtual bool PushHoldsSteering => false;

    /// <summary>The top speed a racer starts again with after a dead stop or a spin-out.</summary>
    protected abstract float ResetTopSpeed { get; }

    /// <summary>Shakes the race camera; only the player's racer moves the camera, so by default nothing happens.</summary>
    public virtual void ShakeCamera(float intensity, float time) { }

    /// <summary>Takes back what <see cref="TempMultiplicator"/> added to the speed factor when its time is up.</summary>
    protected virtual void EndTempMultiplicator(float multiplicator) => speedMultiplicator -= multiplicator - 1;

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
    /// Shifts <see cref="PathRider.deviation"/> by <paramref name="modification"/> spread over <paramref name="duration"/>,
    /// one physics step at a time. Nothing clamps it: a push past the threshold throws the racer off.
    /// </summary>
    public IEnumerator<object?> TempDeviation(float modification, float duration)
    {
        bool hold = PushHoldsSteering;
        if (hold) deviationModifAuthorization = false;
        dropspark?.Play();
        float timer = 0;
        while (timer < duration)
        {
            float h = Time.fixedDeltaTime;
            deviation += h * modification / duration;
            timer += h;
            yield return WaitForFixedUpdate.Instance;
        }
        if (hold) deviationModifAuthorization = true;
        dropspark?.Stop();
    }

    /// <summary>Adds <paramref name="multiplicator"/> − 1 to the speed factor for <paramref name="duration"/>; the flame stays on 0.4 s longer than that again.</summary>
    public IEnumerator<object?> TempMultiplicator(float multiplicator, float duration)
    {
        speedMultiplicator += multiplicator - 1;
        nos?.gameObject.SetActive(true);
        dropspark?.Play();
        ShakeCamera(0.6f, duration + 0.4f);
        yield return new WaitForSeconds(duration);
        EndTempMultiplicator(multiplicator);
        yield return new WaitForSeconds(duration + 0.4f);
        nos?.gameObject.SetActive(false);
        dropspark?.Stop();
    }

    /// <summary>A dead stop: the racer stands in its waiting pose for 0.3 s, then starts again from speed 0.</summary>
    public void LowSpeedDown(float lowspeed)
    {
        isOutControl = false;
        isStart = false;
        ShakeCamera(2, 0.2f);
        speed = 0;
        speedMultiplicator = 0;
        StartCoroutine(ResetCoroutine(0.3f), nameof(ResetCoroutine));
    }

    public IEnumerator<object?> ResetCoroutine(float delaytime)
    {
        yield return new WaitForSeconds(delaytime);
        speed = 0;
        isStart = true;
        speedMultiplicator = 1;
        isOutControl = false;
        MaxSpeed = ResetTopSpeed;
    }

    /// <summary>A spin-out: two or three full turns while sliding back along the path, then a fresh start 0.5 s later.</summary>
    public void SpinAndReverse(float reverseSpeed, float duration)
    {
        speedMultiplicator = 1;
        isStart = false;
        speed = 0;
        MaxSpeed = 0;
        isOutControl = true;
        int n = World.Random.Range(2, 4);
        var e = Car.eulerAngles;
        Car.TweenRotate(new Vector3(e.X, e.Y + 360 * n, e.Z), duration, RotateMode.Beyond360)
            .SetEase(Ease.Linear)
            .OnComplete(() => StartCoroutine(ResetCoroutine(0.5f), nameof(ResetCoroutine)));
        StartCoroutine(ReverseCoroutine(reverseSpeed, duration), nameof(ReverseCoroutine));
    }

    public IEnumerator<object?> ReverseCoroutine(float reverseSpeed, float duration)
    {
        float timer = 0;
        while (timer < duration)
        {
            float dt = Time.deltaTime;
            timer += dt;
            distanceTravelled = MathF.Max(distanceTravelled - reverseSpeed * dt, 0);
            if (racePath != null)
            {
                EvaluatePath();
                transform.position = EvaluatedPosition;
            }
            yield return null;
        }
        Log.Info(ReverseDoneLog);
    }

    /// <summary>Starts the racer after 4 s.</summary>
    public IEnumerator<object?> CountDown()
    {
        yield return new WaitForSeconds(4);
        isStart = true;
        SetTailTrails(true);
    }
}
