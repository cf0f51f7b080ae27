using Chute.Engine.Core;
using Chute.Game.Core;

namespace Chute.Game.Race;

/// <summary>
/// The player's boosts: the super boost and the prop offer's boost look. The pushes, speed changes, dead stop and
/// spin-out that every racer takes live in <see cref="PathRider"/>.
/// </summary>
public sealed partial class PathFollower
{
    private Devida? BodyDevida => Car?.gameObject.GetComponentInChildren<Devida>(includeInactive: true);

    public void ActivateSuperBoost()
    {
        if (isSuperBoosting) return;
        StartCoroutine(SuperBoostCoroutine(), nameof(SuperBoostCoroutine));
        BodyDevida?.PlayFire();
        SoundCues.Play(World, SoundCue.Boost);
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
        ShowWarp();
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
        ShowWarp();
    }

    public void StopBoostEffec()
    {
        BodyDevida?.PlayStopFire();
        nos?.gameObject.SetActive(false);
        warpEffect?.gameObject.SetActive(false);
    }

    /// <summary>The speed lines rush past only while the player has speed lines and blur switched on.</summary>
    private void ShowWarp() => warpEffect?.gameObject.SetActive(World.Cameras.motionBlurEnabled);

    private static void SetMotionBlur(bool on)
    {
        var blur = GameManager.Instance?.motionBlurEffect;
        if (blur != null) blur.enabled = on;
    }
}
