using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Tweens;

namespace Chute.Game.Rivals;

/// <summary>
/// Thrown off and back: a launch tween carries the body out and up, then the racer drifts forward and sinks until a
/// short ray finds the slide, and lands on the centre line at the nearest distance.
/// </summary>
public sealed partial class AIPathFollower
{
    /// <summary>Where the body sits in the root while the racer falls.</summary>
    private static readonly Vector3 FallingBodyPosition = new(0, 0, 0.74f);

    // Made once so that a launch or a landing does not make new delegates.
    private Action _launchComplete = null!;
    private Action _hideFire = null!;
    private Action _endLandingBoost = null!;
    private Action _resumeRiding = null!;

    private void CacheCallbacks()
    {
        _launchComplete = LaunchComplete;
        _hideFire = HideFire;
        _endLandingBoost = EndLandingBoost;
        _resumeRiding = ResumeRiding;
    }

    /// <summary>Throws the racer off sideways, toward the rim it rode past.</summary>
    public override void StartFly()
    {
        BeginLaunch(showFire: true);
        float side = deviation >= 0 ? 1 : -1;
        var target = Car.position + (side * 2 * transform.right + Vector3.UnitY / 1.35f + Car.forward * 6) * ejectionForce;
        Car.TweenMove(target, 1.25f).OnComplete(_launchComplete).SetLink(gameObject).SetRecyclable();
        World.Tweens.DelayedCall(3f, _hideFire).SetLink(gameObject).SetRecyclable();
    }

    /// <summary>Throws the racer up and forward off a ramp, with no sideways part.</summary>
    public void StartFlyRamp()
    {
        BeginLaunch(showFire: false);
        var target = Car.position + (Vector3.UnitY / 1.35f + Car.forward * 4) * ejectionForce;
        Car.TweenMove(target, 1.25f).OnComplete(_launchComplete).SetLink(gameObject).SetRecyclable();
    }

    private void BeginLaunch(bool showFire)
    {
        transform.eulerAngles = new Vector3(0, transform.eulerAngles.Y, 0);
        SetTailTrails(false);
        dust?.Stop();
        fire?.gameObject.SetActive(showFire);
        onPath = false;
        istransation = true;
    }

    private void LaunchComplete()
    {
        transform.position = Car.position;
        Car.localPosition = FallingBodyPosition;
        Car.TweenLocalRotate(Vector3.Zero, 0.75f).SetLink(gameObject).SetRecyclable();
        istransation = false;
    }

    private void HideFire() => fire?.gameObject.SetActive(false);

    /// <summary>Puts the racer back on the centre line at <c>distanceTravelled</c>; riding resumes 0.051 s later.</summary>
    public override void Land()
    {
        fallSpeed = 0;
        landBoost = true;
        if (racePath != null)
        {
            var path = racePath.path;
            var p = path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            var e = EulerAngles.FromQuaternion(path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction));
            rot1 = EulerAngles.ToQuaternion(e.X, e.Y, 0);
            transform.TweenMove(p, 0.05f).SetEase(Ease.Linear).SetLink(gameObject).SetRecyclable();
            transform.TweenRotate(EulerAngles.FromQuaternion(rot1), 0.1f).SetEase(Ease.Linear).SetLink(gameObject).SetRecyclable();
        }
        deviation = 0;
        istransation = true;
        nos?.gameObject.SetActive(true);
        fire?.gameObject.SetActive(false);
        World.Tweens.DelayedCall(1.5f, _endLandingBoost).SetLink(gameObject).SetRecyclable();
        World.Tweens.DelayedCall(0.051f, _resumeRiding).SetLink(gameObject).SetRecyclable();
    }

    private void EndLandingBoost()
    {
        nos?.gameObject.SetActive(false);
        dropspark?.Stop();
        landBoost = false;
    }

    private void ResumeRiding()
    {
        onPath = true;
        istransation = false;
        SetTailTrails(true);
        dropspark?.Play();
    }

    /// <summary>A straight rise on the spot, kept beside the launches; nothing in the game starts it for a rival.</summary>
    public IEnumerator<object?> MakePlayerFly()
    {
        onPath = false;
        istransation = true;
        float t = 0;
        float h = transform.position.Y;
        var c = Car.position;
        float u = flyingSpeed / 1.5f;
        Car.TweenLocalRotate(Vector3.Zero, 0.75f).SetLink(gameObject).SetRecyclable();
        while (t < 1f)
        {
            float dt = Time.deltaTime;
            t += dt / 0.4f;
            c += transform.forward * (dt * u);
            float k = Mathf.Clamp01(t);
            var target = new Vector3(c.X, h, c.Z) + Vector3.UnitY * ejectionForce;
            transform.position = Vector3.Lerp(transform.position, target, k);
            Car.localPosition = Vector3.Lerp(Car.localPosition, Vector3.Zero, k);
            yield return null;
        }
        istransation = false;
        nos?.gameObject.SetActive(true);
    }
}
