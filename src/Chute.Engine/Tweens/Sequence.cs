namespace Chute.Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. <see cref="Append"/> places a step at the
/// current end of the timeline (the latest end of every step so far, inserted ones included), <see cref="Join"/> at
/// the start of the previous step, <see cref="Insert"/> at an absolute time. Build it completely before it starts
/// playing (the frame after it was made); a tween put in a sequence stops playing on its own.
/// <code>
/// world.Tweens.Sequence()
///     .Append(hand.transform.TweenRotate(new Vector3(0, 0, -35), 0.5f).SetEase(Ease.InOutQuad))
///     .Insert(0.2f, hand.TweenAnchorPosX(-120, 1f).SetEase(Ease.InSine))
///     .SetLoops(-1, LoopType.Restart);
/// </code>
/// Each round of a restarting loop first puts every step back to its start values, so every round looks the same.
/// Callbacks run when playback passes them going forward. The sequence stops silently if any step's object is
/// destroyed. The timeline itself runs linearly unless <c>SetEase</c> says otherwise.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = [];
    private float _lastStart;
    private float _position = BeforeStart;

    // Playback "from before the start" lets steps and callbacks at time 0 take part in a round's first update.
    private const float BeforeStart = -1f;

    internal Sequence(TweenManager manager) : base(manager, 0f) => ease = Ease.Linear;

    /// <summary>Steps (tweens and callbacks) on the timeline.</summary>
    public int StepCount => _steps.Count;

    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Starts <paramref name="tween"/> together with the step appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Starts <paramref name="tween"/> (after its own delay) at <paramref name="atSeconds"/> on the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckCanConfigure();
        if (tween == this || tween.parent != null || tween.HasStarted || !tween.IsActive)
            throw new InvalidOperationException("Only a fresh tween that is in no sequence yet can become a step.");
        float at = MathF.Max(0f, atSeconds);
        tween.parent = this;
        manager.MarkDirty();
        float start = at + tween.delay;
        AddStep(new Step(start, start + tween.SpanInSequence - tween.delay, tween, null));
        _lastStart = at;
        return this;
    }

    /// <summary>Extends the timeline by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckCanConfigure();
        if (seconds > 0 && float.IsFinite(seconds)) duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckCanConfigure();
        float at = MathF.Max(0f, atSeconds);
        AddStep(new Step(at, at, null, callback));
        return this;
    }

    private void AddStep(Step step)
    {
        // Kept ordered by start time (ties in the order added), which is the order steps must apply in going forward.
        int i = _steps.Count;
        while (i > 0 && _steps[i - 1].Start > step.Start) i--;
        _steps.Insert(i, step);
        if (step.End > duration) duration = step.End;
    }

    internal override bool IsTargetDestroyed()
    {
        if (base.IsTargetDestroyed()) return true;
        for (int i = 0; i < _steps.Count; i++)
        {
            var t = _steps[i].Tween;
            if (t != null && t.IsTargetDestroyed()) return true;
        }
        return false;
    }

    private protected override void OnStartup() { }

    private protected override void Evaluate(float position)
    {
        float to = ease == Ease.Linear || duration <= 0 ? position : Eased(position) * duration;
        float from = _position;
        _position = to;
        if (to >= from) PlayForward(from, to);
        else PlayBackward(from, to);
    }

    private protected override void OnLoopRestart()
    {
        RewindSteps();
        _position = BeforeStart;
    }

    internal override void Rewind()
    {
        if (!HasStarted) return;
        RewindSteps();
        _position = BeforeStart;
        ResetRound();
    }

    private void RewindSteps()
    {
        // Latest first, so a property that several steps animate ends at the first step's start value.
        for (int i = _steps.Count - 1; i >= 0; i--) _steps[i].Tween?.Rewind();
    }

    private void PlayForward(float from, float to)
    {
        for (int i = 0; i < _steps.Count; i++)
        {
            var s = _steps[i];
            if (s.Start > to) break;
            if (s.Callback != null)
            {
                if (s.Start > from) manager.Invoke(s.Callback);
            }
            else if (s.End > from)
            {
                var t = s.Tween!;
                t.GotoInSequence(to - s.Start);
                if (s.End <= to) manager.Invoke(t.onComplete);
            }
            if (!IsStillPlaying()) return;
        }
    }

    private void PlayBackward(float from, float to)
    {
        for (int i = _steps.Count - 1; i >= 0; i--)
        {
            var s = _steps[i];
            if (s.Tween == null || s.Start >= from || s.End < to || !s.Tween.HasStarted) continue;
            s.Tween.GotoInSequence(MathF.Max(0f, to - s.Start));
        }
    }

    private readonly record struct Step(float Start, float End, Tween? Tween, Action? Callback);
}
