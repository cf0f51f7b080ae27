using Chute.Engine.Core;

namespace Chute.Engine.Tweens;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,

    /// <summary>Play back to the start, then forward again (back and forth).</summary>
    Yoyo,
}

/// <summary>
/// A timed change that the world's <see cref="TweenManager"/> advances at the tween stage of each frame: a property
/// tween (<see cref="Tweener"/>), a <see cref="Sequence"/> of them, or a delayed call.
/// <para>
/// Configure with the fluent settings of <see cref="TweenSettings"/> right after creating it:
/// <c>transform.TweenMove(target, 0.4f).SetEase(Ease.OutBack).SetDelay(0.2f).SetId("hand").OnComplete(Done)</c>.
/// A tween counts game time (or real time after <c>SetUnscaled()</c>) from the frame after it was created; its delay
/// runs first, and it reads its start values when the delay is over. A tween whose object is destroyed stops
/// silently, without its completion callback.
/// </para>
/// </summary>
public abstract class Tween
{
    private protected readonly TweenManager manager;

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot = Easing.DefaultOvershoot;
    internal bool unscaled;
    internal object? id;
    internal object? target;
    internal SceneObject? link;
    internal Component? linkComponent;
    internal Action? onComplete;
    internal Sequence? parent;
    internal int createdFrame;
    internal float delayLeft;

    /// <summary>The manager has asked once whether its object is gone; after that it asks only when something dies.</summary>
    internal bool linkChecked;

    /// <summary>Its maker keeps no reference: once it ends, the manager may hand it out again (see <see cref="TweenSettings.SetRecyclable{T}"/>).</summary>
    internal bool recyclable;

    private TweenState _state;
    private bool _startedUp;
    private int _loop;
    private float _local;

    private protected Tween(TweenManager manager, float duration)
    {
        this.manager = manager;
        this.duration = duration > 0 && float.IsFinite(duration) ? duration : 0f;
    }

    /// <summary>Makes an ended tween new again, as the constructor left it, for <paramref name="newDuration"/> seconds.</summary>
    private protected void ResetTween(float newDuration)
    {
        delay = 0;
        duration = newDuration > 0 && float.IsFinite(newDuration) ? newDuration : 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = default;
        overshoot = Easing.DefaultOvershoot;
        unscaled = false;
        id = null;
        target = null;
        link = null;
        linkComponent = null;
        onComplete = null;
        parent = null;
        createdFrame = 0;
        delayLeft = 0;
        linkChecked = false;
        recyclable = false;
        _state = TweenState.Active;
        _startedUp = false;
        _loop = 0;
        _local = 0;
    }

    public object? Id => id;

    /// <summary>Seconds of one round, not counting the delay or further loops.</summary>
    public float Duration => duration;

    /// <summary>Still waiting out its delay or playing (false once completed or killed, or while inside a sequence that ended).</summary>
    public bool IsActive => _state == TweenState.Active;

    public bool IsComplete => _state == TweenState.Complete;

    /// <summary>True once the tween has read its start values (its delay is over).</summary>
    public bool HasStarted => _startedUp;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end values and runs its completion
    /// callback; a tween that loops forever has no end and is only stopped. Tweens inside a sequence live and die
    /// with the sequence; killing one alone does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (parent != null || _state != TweenState.Active) return;
        if (complete && loops >= 0)
        {
            FinishToEnd();
            if (_state != TweenState.Active) return;
            _state = TweenState.Complete;
            manager.Invoke(onComplete);
        }
        else
        {
            _state = TweenState.Killed;
        }
        manager.MarkDirty();
    }

    internal bool IsKilled => _state == TweenState.Killed;

    internal void Link(SceneObject owner)
    {
        link = owner;
        if (linkChecked) manager.LinksMoved();
    }

    internal void MarkCompleteByManager() => _state = TweenState.Complete;

    /// <summary>Whether the object this tween moves is gone; the manager then drops it without a word.</summary>
    internal virtual bool IsTargetDestroyed() =>
        (link != null && link.IsDestroyed) || (linkComponent != null && !linkComponent.IsAlive);

    /// <summary>Seconds this tween covers inside a sequence: its delay and every round.</summary>
    internal float SpanInSequence => delay + duration * (loops < 0 ? 1 : loops);

    internal void CheckCanConfigure()
    {
        if (_startedUp || _state != TweenState.Active)
            throw new InvalidOperationException("A tween can only be set up before it starts playing.");
    }

    // ---- Playback ------------------------------------------------------------------------------

    /// <summary>Reads start values; subclasses capture what they animate from.</summary>
    private protected abstract void OnStartup();

    /// <summary>Shows the state at <paramref name="position"/> seconds into one round (0 … <see cref="Duration"/>).</summary>
    private protected abstract void Evaluate(float position);

    /// <summary>A new round of a restarting loop begins.</summary>
    private protected virtual void OnLoopRestart() { }

    internal void EnsureStartup()
    {
        if (_startedUp) return;
        _startedUp = true;
        OnStartup();
    }

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds after its delay; true when it has ended.</summary>
    internal bool Advance(float dt)
    {
        EnsureStartup();
        float d = duration;
        if (d <= 0)
        {
            // Nothing to interpolate: show the end at once, whatever the loop settings say.
            ApplyRound(0, 0);
            return true;
        }

        _local += dt;
        if (_local < d)
        {
            ApplyRound(_loop, _local);
            return false;
        }

        float roundsF = _local / d;
        int crossed = roundsF >= int.MaxValue ? int.MaxValue : (int)roundsF;
        bool endless = loops < 0;
        if (!endless && (long)_loop + crossed >= loops)
        {
            FinishToEnd();
            return true;
        }

        ApplyRound(_loop, d);
        if (_state != TweenState.Active) return false;
        _local = MathF.Max(0f, _local - crossed * d);
        // An endless loop only needs the parity of its round, which keeps the counter from ever overflowing.
        _loop = endless ? (_loop + (crossed & 1)) & 1 : _loop + crossed;
        if (loopType == LoopType.Restart) OnLoopRestart();
        ApplyRound(_loop, _local);
        return false;
    }

    /// <summary>Shows the state <paramref name="elapsed"/> seconds after this tween's delay, as a step of a sequence.</summary>
    internal void GotoInSequence(float elapsed)
    {
        EnsureStartup();
        float d = duration;
        if (d <= 0)
        {
            ApplyRound(0, 0);
            return;
        }
        int rounds = loops < 0 ? 1 : loops;
        int loop;
        float local;
        if (elapsed >= d * rounds)
        {
            loop = rounds - 1;
            local = d;
        }
        else
        {
            loop = Math.Max(0, (int)(elapsed / d));
            local = Math.Clamp(elapsed - loop * d, 0f, d);
        }
        if (loop > _loop)
        {
            ApplyRound(_loop, d);
            if (loopType == LoopType.Restart) OnLoopRestart();
        }
        _loop = loop;
        ApplyRound(loop, local);
    }

    /// <summary>Puts a sequence step back to its start values, for the next round of its sequence.</summary>
    internal virtual void Rewind()
    {
        if (!_startedUp) return;
        ResetRound();
        Evaluate(0);
    }

    private protected void ResetRound()
    {
        _loop = 0;
        _local = 0;
    }

    /// <summary>False once this tween, or the sequence it plays in, has been completed or killed.</summary>
    private protected bool IsStillPlaying()
    {
        var root = this;
        while (root.parent != null) root = root.parent;
        return root._state == TweenState.Active;
    }

    private void FinishToEnd()
    {
        EnsureStartup();
        float d = duration;
        int last = Math.Max(0, loops - 1);
        ApplyRound(_loop, d);
        // Back and forth ends where its last round ends, which is the start when the round count is even.
        if (loopType == LoopType.Yoyo && ((last - _loop) & 1) != 0) ApplyRound(last, d);
        _loop = last;
        _local = d;
    }

    private void ApplyRound(int round, float local)
    {
        bool backwards = loopType == LoopType.Yoyo && (round & 1) == 1;
        Evaluate(backwards ? duration - local : local);
    }

    private protected float Eased(float position) =>
        duration > 0 ? Easing.Evaluate(ease, position / duration, overshoot) : 1f;

    private enum TweenState
    {
        Active,
        Complete,
        Killed,
    }
}
