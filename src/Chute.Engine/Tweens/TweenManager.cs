using Chute.Engine.Core;

namespace Chute.Engine.Tweens;

/// <summary>
/// Runs the world's tweens and delayed calls at the tween stage of the frame (after timed routines, before the
/// after-update callbacks). Reach it as <c>world.Tweens</c> or <c>World.Tweens</c> from a component.
/// <list type="bullet">
/// <item><c>transform.TweenMove(p, 0.5f)</c>, <c>TweenRotate</c>, <c>TweenScale</c>, <c>label.TweenFade(0, 0.25f)</c> …
/// (see <see cref="TransformTweens"/>, <see cref="UiTweens"/>) make tweens that find this manager through their
/// object's world.</item>
/// <item><see cref="Sequence"/>, <see cref="DelayedCall"/> and <see cref="To"/> make the rest.</item>
/// <item><see cref="Kill(object, bool)"/>, <see cref="KillTarget"/> and <see cref="KillAll"/> stop them.</item>
/// </list>
/// A tween made during a frame, wherever in the frame, counts time from the next frame on, so callbacks may start,
/// kill and complete tweens freely. Tweens count game time unless set unscaled; delayed calls count real time.
/// Updating allocates nothing.
/// </summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];
    private readonly Stack<Tweener> _spares = new();
    private bool _updating;
    private bool _dirty;
    private int _deathsSeen;
    private bool _linksMoved;

    internal TweenManager(World world) => _world = world;

    /// <summary>The curve of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens, sequences and delayed calls still running or waiting (steps inside sequences not counted).</summary>
    public int Count
    {
        get
        {
            if (!_updating) Compact();
            return _tweens.Count;
        }
    }

    /// <summary>
    /// Room for <paramref name="tweens"/> running at once and as many spare tweeners made ahead. A scene does it as
    /// it loads, so that the recycled tweens of a race's take-offs and pickups come from spares from the first one on.
    /// </summary>
    internal void MakeRoom(int tweens)
    {
        _tweens.EnsureCapacity(tweens);
        _spares.EnsureCapacity(tweens);
        while (_spares.Count < tweens) _spares.Push(new Tweener(this, 0f));
    }

    // ---- Making ----------------------------------------------------------------------------------

    /// <summary>An empty sequence; fill it with Append, Join, Insert, AppendInterval and callbacks this frame.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of real time (game time if <paramref name="unscaled"/> is false).</summary>
    public Tweener DelayedCall(float seconds, Action action, bool unscaled = true)
    {
        ArgumentNullException.ThrowIfNull(action);
        Tweener t;
        if (_spares.TryPop(out var spare))
        {
            spare.Reuse(seconds);
            t = Add(spare);
        }
        else
        {
            t = Add(new Tweener(this, seconds));
        }
        t.unscaled = unscaled;
        t.ease = Ease.Linear;
        t.onComplete = action;
        return t;
    }

    /// <summary>A tween of a plain value, handed to <paramref name="setter"/> every frame.</summary>
    public Tweener To(float from, float to, float seconds, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return AddTweener(new Tweener(this, from, to, seconds, setter));
    }

    /// <summary>A tween of <paramref name="transform"/>: a recycled tweener when one is spare.</summary>
    internal Tweener AddTransformTweener(TweenProperty property, float seconds, Transform transform)
    {
        if (!_spares.TryPop(out var tweener)) return AddTweener(new Tweener(this, property, seconds, transform));
        tweener.Reuse(property, seconds, transform);
        return AddTweener(tweener);
    }

    /// <summary>A fade of <paramref name="fade"/>: a recycled tweener when one is spare (the level-end panel's prompt
    /// fades in at the end of a race).</summary>
    internal Tweener AddFadeTweener(float seconds, IFadeTarget fade)
    {
        if (!_spares.TryPop(out var tweener)) return AddTweener(new Tweener(this, TweenProperty.Alpha, seconds, fade));
        tweener.Reuse(TweenProperty.Alpha, seconds, fade);
        return AddTweener(tweener);
    }

    internal Tweener AddTweener(Tweener tweener)
    {
        tweener.ease = DefaultEase;
        return Add(tweener);
    }

    private T Add<T>(T tween) where T : Tween
    {
        tween.createdFrame = _world.Time.frameCount;
        _tweens.Add(tween);
        return tween;
    }

    // ---- Stopping --------------------------------------------------------------------------------

    /// <summary>Stops every tween with this id (equal ids match, so a string id matches an equal string); the count stopped.</summary>
    public int Kill(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return KillWhere(KillMatch.Id, id, complete);
    }

    /// <summary>Stops every tween of <paramref name="target"/>: a transform, a UI element, or a scene object (all its tweens).</summary>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(KillMatch.Target, target, complete);
    }

    public int KillAll(bool complete = false) => KillWhere(KillMatch.All, null, complete);

    /// <summary>Whether a tween with this id, or of this target, is running or waiting.</summary>
    public bool IsTweening(object idOrTarget)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.parent == null && t.IsActive && (Matches(t, KillMatch.Id, idOrTarget) || Matches(t, KillMatch.Target, idOrTarget))) return true;
        }
        return false;
    }

    private int KillWhere(KillMatch match, object? key, bool complete)
    {
        // Tweens that a completion callback starts while we kill are not ours to kill.
        int count = _tweens.Count;
        int killed = 0;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.parent != null || !t.IsActive || !Matches(t, match, key)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    private static bool Matches(Tween t, KillMatch match, object? key) => match switch
    {
        KillMatch.All => true,
        KillMatch.Id => t.id != null && t.id.Equals(key),
        _ => ReferenceEquals(t.target, key) || (t.link != null && ReferenceEquals(t.link, key)),
    };

    // ---- Running ---------------------------------------------------------------------------------

    /// <summary>Advances tweens by game time (or real time, if set unscaled) and delayed calls by real time.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        int frame = _world.Time.frameCount;
        // A tween's object can only be gone if something died or a link changed since the last look, so most frames
        // ask only the tweens on their first frame.
        var objects = _world.Objects;
        int deaths = objects.Deaths;
        bool everyOne = deaths != _deathsSeen || _linksMoved;
        _linksMoved = false;
        _updating = true;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.parent != null || !t.IsActive)
                {
                    _dirty = true;
                    continue;
                }
                if (t.createdFrame >= frame) continue;
                everyOne |= _linksMoved || objects.Deaths != deaths;
                if ((everyOne || !t.linkChecked) && t.IsTargetDestroyed())
                {
                    t.Kill();
                    continue;
                }
                t.linkChecked = true;

                float dt = t.unscaled ? unscaledDelta : scaledDelta;
                if (!t.HasStarted && t.delayLeft > 0)
                {
                    t.delayLeft -= dt;
                    if (t.delayLeft > 0) continue;
                    dt = -t.delayLeft;
                    t.delayLeft = 0;
                }
                if (t.Advance(dt) && t.IsActive)
                {
                    t.MarkCompleteByManager();
                    _dirty = true;
                    Invoke(t.onComplete);
                }
            }
        }
        finally
        {
            _updating = false;
        }
        // Deaths during the pass leave the count moved, so the next pass asks every tween again.
        _deathsSeen = deaths;
        Compact();
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>A running tween was tied to another object: the next look asks every tween whether its object is gone.</summary>
    internal void LinksMoved() => _linksMoved = true;

    /// <summary>Runs a tween callback; a failing one is logged (or rethrown in tests) and the other tweens go on.</summary>
    internal void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e) when (!_world.RethrowCallbackExceptions)
        {
            _world.Log.Error($"Tween callback failed: {e}");
        }
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.parent == null && t.IsActive) _tweens[kept++] = t;
            // One inside a sequence still plays its part there; an ended one nobody holds is used again.
            else if (t.recyclable && t.parent == null && t is Tweener ended) _spares.Push(ended);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    private enum KillMatch
    {
        All,
        Id,
        Target,
    }
}
