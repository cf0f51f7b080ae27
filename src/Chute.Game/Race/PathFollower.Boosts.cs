using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Tweens;

namespace Chute.Game.Race;

/// <summary>
/// Short-lived changes to the racer: the super boost, the prop offer's boost look, pushes and speed changes from
/// bumps, the spin-out, the dead stop and the start countdown. Several may run at once and act on the same fields.
/// </summary>
public sealed partial class PathFollower
{
    public const string ReverseDoneLog = "Car finished reversing after spin.";

    private Devida? BodyDevida => Car?.gameObject.GetComponentInChildren<Devida>(includeInactive: true);

    public void ActivateSuperBoost()
    {
        if (isSuperBoosting) return;
        StartCoroutine(SuperBoostCoroutine(), nameof(SuperBoostCoroutine));
        BodyDevida?.PlayFire();
    }

    public IEnumerator<object?> SuperBoostCoroutine()
    {
        isSuperBoosting = true;
        SetMotionBlur(true);
        float m = MaxSpeed, a = acclearionRate;
        canFly = false;
        MaxSpeed = m * boostMultiplier;
        acclearionRate = a * boostMultiplier;
        nos?.gameObject.SetActive(true);
        warpEffect?.gameObject.SetActive(true);
        ShakeCamera(1.5f, boostDuration);
        yield return new WaitForSeconds(boostDuration);
        BodyDevida?.PlayStopFire();
        SetMotionBlur(false);
        canFly = true;
        MaxSpeed = m;
        acclearionRate = a;
        nos?.gameObject.SetActive(false);
        warpEffect?.gameObject.SetActive(false);
        isSuperBoosting = false;
    }

    public void PlayBoostEffec()
    {
        BodyDevida?.PlayFire();
        nos?.gameObject.SetActive(true);
        warpEffect?.gameObject.SetActive(true);
    }

    public void StopBoostEffec()
    {
        BodyDevida?.PlayStopFire();
        nos?.gameObject.SetActive(false);
        warpEffect?.gameObject.SetActive(false);
    }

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

    /// <summary>Shifts <see cref="deviation"/> by <paramref name="modification"/> spread over <paramref name="duration"/>, one physics step at a time.</summary>
    public IEnumerator<object?> TempDeviation(float modification, float duration)
    {
        deviationModifAuthorization = false;
        dropspark?.Play();
        float timer = 0;
        while (timer < duration)
        {
            float h = Time.fixedDeltaTime;
            deviation += h * modification / duration;
            timer += h;
            yield return WaitForFixedUpdate.Instance;
        }
        deviationModifAuthorization = true;
        dropspark?.Stop();
    }

    public IEnumerator<object?> TempMultiplicator(float multiplicator, float duration)
    {
        speedMultiplicator += multiplicator - 1;
        nos?.gameObject.SetActive(true);
        dropspark?.Play();
        ShakeCamera(0.6f, duration + 0.4f);
        yield return new WaitForSeconds(duration);
        if (speedMultiplicator > 1) speedMultiplicator -= multiplicator - 1;
        else Log.Info("xiaoyu 1");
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
        MaxSpeed = MaxSpeedGold;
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
                EvaluatedPosition = racePath.path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
                rot = racePath.path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
                transform.position = EvaluatedPosition;
            }
            yield return null;
        }
        Log.Info(ReverseDoneLog);
    }

    public IEnumerator<object?> CountDown()
    {
        yield return new WaitForSeconds(4);
        isStart = true;
        SetTailTrails(true);
    }

    private static void SetMotionBlur(bool on)
    {
        var blur = GameManager.Instance?.motionBlurEffect;
        if (blur != null) blur.enabled = on;
    }
}
