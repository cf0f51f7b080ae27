/*
 * Carries the player from the rim back to the slide in turns with the base class's late update.
 * StartFly starts the Climb routine, which clears onPath and holds istransation while it lifts the
 * root. Once the climb drops istransation, the off-path step sinks the racer and probes for the
 * slide. That step sets distanceTravelled before it calls Land, which picks a lane, restores
 * onPath and leaves landed set for the next ride step.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Tweens;
using Chute.Game.Core;

namespace Chute.Game.Race;

/// <summary>
/// Flight and landing: past the rim the racer rises on opened wings for about 0.4 s, then glides down while the
/// player turns it; when a short ray finds the slide below, it lands at the nearest distance with a speed boost.
/// </summary>
public sealed partial class PathFollower
{
    private static readonly Vector3 WingLeftClosed = new(0, -90, 0);
    private static readonly Vector3 WingRightClosed = new(0, 90, 0);

    /// <summary>How many take-offs this racer has made (the run report counts them).</summary>
    public int flights;

    // A racer takes off and lands many times a race: the climbs are reused, the delayed calls' delegates made with the racer.
    private readonly Stack<Climb> _climbs = Climb.Spares(2);
    private readonly Action _showWingTrails;
    private readonly Action _endLandingBoost;

    public override void StartFly()
    {
        // The super boost also clears canFly, which stops the ride step from calling; this guard
        // covers direct calls too.
        if (isSuperBoosting) return;
        var e = transform.eulerAngles;
        // Keeping only the yaw makes forward level and up vertical, the two directions the
        // off-path step moves along.
        transform.eulerAngles = new Vector3(0, e.Y, 0);
        SetTailTrails(false);
        dust?.Stop();
        warpEffect?.gameObject.SetActive(false);
        spark?.Stop();
        dropspark?.Stop();
        playerControl?.DisallowControl();
        playerControl?.PlayerAnimcontroller?.flyinganimation(true);
        flights++;
        StartPooledCoroutine(Climb.Take(_climbs).For(this), nameof(MakePlayerFly));
        Singleton<HapticManager>.Instance.PlayHaptic(HapticType.LightImpact);
        SoundCues.Play(World, SoundCue.TakeOff);
    }

    /// <summary>The climb after take-off: 0.4 s up onto the flight height while the wings open.</summary>
    public IEnumerator<object?> MakePlayerFly() => new Climb().For(this);

    /// <summary>
    /// State 0 takes the starting values and falls through into the first climb step, state 1
    /// climbs, and state 2 is finished.
    /// </summary>
    private sealed class Climb : ReusableRoutine<Climb>
    {
        private PathFollower _rider = null!;
        private float _t;
        private float _currentYPos;
        private float _upflyingSpeed;
        private Vector3 _childPosition;

        public Climb For(PathFollower rider)
        {
            _rider = rider;
            return this;
        }

        public override bool MoveNext()
        {
            var r = _rider;
            if (state == 0)
            {
                // With both flags set the off-path step only drifts forward and casts no ray, so
                // the racer cannot land on the slide it is just leaving.
                r.onPath = false;
                r.istransation = true;
                _t = 0;
                _currentYPos = r.transform.position.Y;
                _upflyingSpeed = r.flyingSpeed / 1.5f;
                _childPosition = r.Car.position;
                r.Car.TweenLocalRotate(Vector3.Zero, 0.75f).SetRecyclable();
                r.WingActivity(true);
                GameManager.Instance?.cameraManagement?.PlayerFlyLand(true);
                state = 1;
            }
            else if (state != 1)
            {
                return false;
            }
            // Time is tested before it is advanced, so the last step runs with k = 1 and puts the
            // root exactly on the target.
            if (_t < 1f)
            {
                var childMiddlePosition = Vector3.Zero;
                float dt = r.Time.deltaTime;
                _t += dt / 0.4f;
                _childPosition += r.transform.forward * (dt * _upflyingSpeed);
                // ejectionForce acts as a height above the take-off point, while X and Z advance
                // from where the body was.
                var target = new Vector3(_childPosition.X, _currentYPos, _childPosition.Z) + Vector3.UnitY * r.ejectionForce;
                float k = Mathf.Clamp01(_t);
                // Each step starts from the current position, so the rise eases: at 0.02 s a
                // frame, k is 0.05 then 0.1, and 14.5% of the height is covered after two steps.
                r.transform.position = Vector3.Lerp(r.transform.position, target, k);
                r.Car.localPosition = Vector3.Lerp(r.Car.localPosition, childMiddlePosition, k);
                if (r.CameraLookAt != null) r.CameraLookAt.localPosition = Vector3.Lerp(r.CameraLookAt.localPosition, childMiddlePosition, k);
                Current = null;
                return true;
            }
            // From here the off-path step falls and looks for the slide.
            r.istransation = false;
            r.nos?.gameObject.SetActive(false);
            state = 2;
            return false;
        }
    }

    public void WingActivity(bool open)
    {
        if (open)
        {
            leftWingTrail?.SetActive(true);
            RightWingTrail?.SetActive(true);
            OpenWing(WingLeft);
            OpenWing(WingRight);
            World.Tweens.DelayedCall(0.4f, _showWingTrails).SetLink(gameObject).SetRecyclable();
        }
        else
        {
            leftWingTrail?.SetActive(false);
            RightWingTrail?.SetActive(false);
            WingRight?.SetActive(false);
            WingLeft?.SetActive(false);
            SetWingTrails(false);
            // The hidden wings turn back to the closed pose so that the next opening has a swing
            // to make.
            WingLeft?.transform.TweenLocalRotate(WingLeftClosed, 0.5f).SetRecyclable();
            WingRight?.transform.TweenLocalRotate(WingRightClosed, 0.5f).SetRecyclable();
        }
    }

    private static void OpenWing(SceneObject? wing)
    {
        if (wing == null) return;
        wing.SetActive(true);
        wing.transform.TweenLocalRotate(Vector3.Zero, 0.5f).SetRecyclable();
    }

    private void ShowWingTrails() => SetWingTrails(true);

    private void SetWingTrails(bool emitting)
    {
        foreach (var holder in (ReadOnlySpan<SceneObject?>)[leftWingTrail, RightWingTrail])
        {
            // Closing deactivates the holders before it stops their trails, so the search must
            // include inactive objects.
            var trail = holder?.GetComponentInChildren<TrailRenderer>(includeInactive: true);
            if (trail != null) trail.emitting = emitting;
        }
    }

    /// <summary>
    /// Needs a race path and an up-to-date distanceTravelled, since the lane and the pose are both
    /// worked out from that point.
    /// </summary>
    public override void Land()
    {
        speed = MaxSpeed + 10;
        MaxSpeed += 10;
        landBoost = true;
        falltimeCounter = 0;
        fallSpeed = 0;
        // Stands as the saved position if the probe below misses.
        childSavedPosition = Car.position;
        deviation = LandDeviation();
        if (playerControl != null) playerControl.targetDeviation = deviation;

        // Must precede the probe, which casts from EvaluatedPosition.
        var e = EvaluatePath();
        // The same bank and offset as the ride step: lane -0.5 gives -11.25 degrees and 0.2 off
        // the surface.
        childCarRot = EulerAngles.ToQuaternion(e.X, e.Y, 45 * deviation * MathF.Abs(deviation));
        offsetFromGround = 0.4f * MathF.Abs(deviation);
        if (ProbeBelowLane(out var hit)) childSavedPosition = hit.point + hit.normal * offsetFromGround;

        nos?.gameObject.SetActive(true);
        World.Tweens.DelayedCall(1.5f, _endLandingBoost).SetLink(gameObject).SetRecyclable();

        WingActivity(false);
        dust?.Play();
        ShakeCamera(2, 0.2f);
        onPath = true;
        SetTailTrails(true);
        dropspark?.Play();
        // Lets the ride step use the saved pose if its own probe misses; CameraLookAtControl then
        // clears it.
        landed = true;
        istransation = false;
        if (playerControl != null)
        {
            playerControl.permitControl = true;
            playerControl.PlayerAnimcontroller?.Idleanimation();
        }
        Singleton<HapticManager>.Instance.PlayHaptic(HapticType.MediumImpact);
        SoundCues.Play(World, SoundCue.Landing);
    }

    private void EndLandingBoost()
    {
        // Sets the speed outright instead of subtracting 10, so landings that stacked their boosts
        // still end at the standard speed.
        MaxSpeed = MaxSpeedGold;
        nos?.gameObject.SetActive(false);
        dropspark?.Stop();
        landBoost = false;
    }

    /// <summary>The lane to land in: at most 0.75, on the side where the body came down.</summary>
    public float LandDeviation()
    {
        var p = racePath!.path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        var c = Car.position;
        var offset = c - p;
        // The length includes height: an offset of 2 gives lane 0.37, and about 4.04 or more gives
        // the full 0.75.
        float d = MathF.Min(offset.Length() * 0.77f / 4.15f, 0.75f);
        // Positive means the body's heading lies clockwise of the offset, so the body is to the
        // left and the lane is negative.
        float a = SignedYaw(offset, Car.forward);
        return a > 0 ? -d : d;
    }

    /// <summary>The signed angle in degrees about world up from <paramref name="from"/> to <paramref name="to"/> (positive turns toward the right).</summary>
    private static float SignedYaw(Vector3 from, Vector3 to)
    {
        var f = new Vector2(from.X, from.Z);
        var t = new Vector2(to.X, to.Z);
        // A vector with almost no horizontal part has no usable heading; the lane choice counts
        // the resulting 0 as right.
        if (f.LengthSquared() < 1e-12f || t.LengthSquared() < 1e-12f) return 0f;
        // Seen from above with +z ahead and +x to the right, turning from f to t clockwise is positive.
        float cross = f.Y * t.X - f.X * t.Y;
        float dot = Vector2.Dot(f, t);
        // Cross and dot carry the same length factor, so neither vector needs normalizing.
        return MathF.Atan2(cross, dot) * Mathf.Rad2Deg;
    }

    public IEnumerator<object?> IncreaseCamerasmoothness()
    {
        var wait = new WaitForSeconds(0.0001f);
        // Checked on each pass, so the routine also ends if the camera goes away; the last step
        // may go slightly past 75.
        while (roadCam != null && roadCam.smoothness < 75)
        {
            roadCam.smoothness += 40 * Time.deltaTime;
            yield return wait;
        }
    }
}
