using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Tweens;

namespace Chute.Game.Race;

/// <summary>
/// Short-lived changes that bumps and hazards put on a racer: steering held, a sideways push, a speed factor, a dead
/// stop and a spin-out, and the start countdown. Each runs as its own routine, several may run at once, and
/// overlapping ones act on the same fields. The bump effects are written out as reusable routine bodies.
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

    // Bumps start these many times a race; finished runs are kept and used again, so a bump allocates nothing. A racer
    // in a pack is bumped again before the last bump's run is over (a speed burst lasts twice its time and more), so
    // six of each are made ahead: with two, races ran out and made new ones in mid-race, and with four, a racer held
    // or boosted a fifth time at once still did now and then.
    private readonly Stack<SteeringHold> _steeringHolds = SteeringHold.Spares(6);
    private readonly Stack<SidePush> _sidePushes = SidePush.Spares(6);
    private readonly Stack<SpeedBurst> _speedBursts = SpeedBurst.Spares(6);

    public void ApplyDeviationStop(float duration) =>
        StartPooledCoroutine(SteeringHold.Take(_steeringHolds).For(this, duration), nameof(DeviationStop));

    public void ApplyTempDeviation(float modification, float duration) =>
        StartPooledCoroutine(SidePush.Take(_sidePushes).For(this, modification, duration), nameof(TempDeviation));

    public void ApplyTempMultiplicator(float multiplicator, float duration) =>
        StartPooledCoroutine(SpeedBurst.Take(_speedBursts).For(this, multiplicator, duration), nameof(TempMultiplicator));

    /// <summary>Holds the racer's own steering for <paramref name="duration"/>.</summary>
    public IEnumerator<object?> DeviationStop(float duration) => new SteeringHold().For(this, duration);

    /// <summary>
    /// Shifts <see cref="PathRider.deviation"/> by <paramref name="modification"/> spread over <paramref name="duration"/>,
    /// one physics step at a time. Nothing clamps it: a push past the threshold throws the racer off.
    /// </summary>
    public IEnumerator<object?> TempDeviation(float modification, float duration) => new SidePush().For(this, modification, duration);

    /// <summary>Adds <paramref name="multiplicator"/> − 1 to the speed factor for <paramref name="duration"/>; the flame stays on 0.4 s longer than that again.</summary>
    public IEnumerator<object?> TempMultiplicator(float multiplicator, float duration) => new SpeedBurst().For(this, multiplicator, duration);

    private sealed class SteeringHold : ReusableRoutine<SteeringHold>
    {
        private PathRider _rider = null!;
        private float _duration;

        public SteeringHold For(PathRider rider, float duration)
        {
            _rider = rider;
            _duration = duration;
            return this;
        }

        public override bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    _rider.deviationModifAuthorization = false;
                    Current = Seconds(_duration);
                    state = 1;
                    return true;
                case 1:
                    _rider.deviationModifAuthorization = true;
                    state = 2;
                    return false;
                default:
                    return false;
            }
        }
    }

    private sealed class SidePush : ReusableRoutine<SidePush>
    {
        private PathRider _rider = null!;
        private float _modification;
        private float _duration;
        private float _timer;
        private bool _hold;

        public SidePush For(PathRider rider, float modification, float duration)
        {
            _rider = rider;
            _modification = modification;
            _duration = duration;
            return this;
        }

        public override bool MoveNext()
        {
            var rider = _rider;
            if (state == 0)
            {
                _hold = rider.PushHoldsSteering;
                if (_hold) rider.deviationModifAuthorization = false;
                rider.dropspark?.Play();
                _timer = 0;
                state = 1;
            }
            else if (state != 1)
            {
                return false;
            }
            if (_timer < _duration)
            {
                float h = rider.Time.fixedDeltaTime;
                rider.deviation += h * _modification / _duration;
                _timer += h;
                Current = WaitForFixedUpdate.Instance;
                return true;
            }
            if (_hold) rider.deviationModifAuthorization = true;
            rider.dropspark?.Stop();
            state = 2;
            return false;
        }
    }

    private sealed class SpeedBurst : ReusableRoutine<SpeedBurst>
    {
        private PathRider _rider = null!;
        private float _multiplicator;
        private float _duration;

        public SpeedBurst For(PathRider rider, float multiplicator, float duration)
        {
            _rider = rider;
            _multiplicator = multiplicator;
            _duration = duration;
            return this;
        }

        public override bool MoveNext()
        {
            var rider = _rider;
            switch (state)
            {
                case 0:
                    rider.speedMultiplicator += _multiplicator - 1;
                    rider.nos?.gameObject.SetActive(true);
                    rider.dropspark?.Play();
                    rider.ShakeCamera(0.6f, _duration + 0.4f);
                    Current = Seconds(_duration, 0);
                    state = 1;
                    return true;
                case 1:
                    rider.EndTempMultiplicator(_multiplicator);
                    Current = Seconds(_duration + 0.4f, 1);
                    state = 2;
                    return true;
                case 2:
                    rider.nos?.gameObject.SetActive(false);
                    rider.dropspark?.Stop();
                    state = 3;
                    return false;
                default:
                    return false;
            }
        }
    }

    // Dead stops and spin-outs come again and again in a race: their runs, and the spin's end, are made once.
    private readonly Stack<FreshStart> _freshStarts = FreshStart.Spares(2);
    private readonly Stack<SlideBack> _slidesBack = SlideBack.Spares(1);
    private readonly Action _afterSpin;

    /// <summary>A dead stop: the racer stands in its waiting pose for 0.3 s, then starts again from speed 0.</summary>
    public void LowSpeedDown(float lowspeed)
    {
        isOutControl = false;
        isStart = false;
        ShakeCamera(2, 0.2f);
        speed = 0;
        speedMultiplicator = 0;
        StartPooledCoroutine(FreshStart.Take(_freshStarts).For(this, 0.3f, DeadStopWait), nameof(ResetCoroutine));
    }

    /// <summary>After <paramref name="delaytime"/>, the racer starts again from speed 0 at its reset top speed.</summary>
    public IEnumerator<object?> ResetCoroutine(float delaytime) => new FreshStart().For(this, delaytime, DeadStopWait);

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
            .OnComplete(_afterSpin)
            .SetRecyclable();
        StartPooledCoroutine(SlideBack.Take(_slidesBack).For(this, reverseSpeed, duration), nameof(ReverseCoroutine));
    }

    private void AfterSpin() => StartPooledCoroutine(FreshStart.Take(_freshStarts).For(this, 0.5f, SpinWait), nameof(ResetCoroutine));

    // A run keeps one wait per slot: the two waits a fresh start follows keep a slot each, so neither is made again.
    private const int DeadStopWait = 0;
    private const int SpinWait = 1;

    /// <summary>Slides the racer back along the path at <paramref name="reverseSpeed"/> for <paramref name="duration"/>, frame by frame.</summary>
    public IEnumerator<object?> ReverseCoroutine(float reverseSpeed, float duration) => new SlideBack().For(this, reverseSpeed, duration);

    private sealed class FreshStart : ReusableRoutine<FreshStart>
    {
        private PathRider _rider = null!;
        private float _delay;
        private int _slot;

        public FreshStart For(PathRider rider, float delay, int slot)
        {
            _rider = rider;
            _delay = delay;
            _slot = slot;
            return this;
        }

        public override bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    Current = Seconds(_delay, _slot);
                    state = 1;
                    return true;
                case 1:
                    var rider = _rider;
                    rider.speed = 0;
                    rider.isStart = true;
                    rider.speedMultiplicator = 1;
                    rider.isOutControl = false;
                    rider.MaxSpeed = rider.ResetTopSpeed;
                    state = 2;
                    return false;
                default:
                    return false;
            }
        }
    }

    private sealed class SlideBack : ReusableRoutine<SlideBack>
    {
        private PathRider _rider = null!;
        private float _reverseSpeed;
        private float _duration;
        private float _timer;

        public SlideBack For(PathRider rider, float reverseSpeed, float duration)
        {
            _rider = rider;
            _reverseSpeed = reverseSpeed;
            _duration = duration;
            return this;
        }

        public override bool MoveNext()
        {
            if (state == 0)
            {
                _timer = 0;
                state = 1;
            }
            else if (state != 1)
            {
                return false;
            }
            var rider = _rider;
            if (_timer < _duration)
            {
                float dt = rider.Time.deltaTime;
                _timer += dt;
                rider.distanceTravelled = MathF.Max(rider.distanceTravelled - _reverseSpeed * dt, 0);
                if (rider.racePath != null)
                {
                    rider.EvaluatePath();
                    rider.transform.position = rider.EvaluatedPosition;
                }
                Current = null;
                return true;
            }
            rider.Log.Info(ReverseDoneLog);
            state = 2;
            return false;
        }
    }

    /// <summary>Starts the racer after 4 s.</summary>
    public IEnumerator<object?> CountDown()
    {
        yield return new WaitForSeconds(4);
        isStart = true;
        SetTailTrails(true);
    }
}
