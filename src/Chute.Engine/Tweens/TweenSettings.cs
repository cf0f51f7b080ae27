using Chute.Engine.Core;

namespace Chute.Engine.Tweens;

/// <summary>
/// Fluent set-up of a freshly made tween, sequence or delayed call; each returns the tween itself so calls chain:
/// <c>t.SetEase(Ease.OutBack).SetDelay(0.2f).SetLoops(-1, LoopType.Yoyo).SetId("pulse").OnComplete(Done)</c>.
/// Timing settings (delay, loops) must be made before the tween starts playing.
/// </summary>
public static class TweenSettings
{
    /// <summary>The curve of the tween's progress; for the back eases, how far past the end it swings.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot = Easing.DefaultOvershoot) where T : Tween
    {
        tween.ease = ease;
        tween.overshoot = overshoot;
        return tween;
    }

    /// <summary>Seconds to wait (on the tween's own clock) before it reads its start values and begins.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.CheckCanConfigure();
        if (tween.parent != null) throw new InvalidOperationException("Set a step's delay before putting it in a sequence.");
        float d = seconds > 0 && float.IsFinite(seconds) ? seconds : 0f;
        tween.delay = d;
        tween.delayLeft = d;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> rounds in all (-1: forever). Inside a sequence, forever counts as once.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.CheckCanConfigure();
        if (tween.parent != null) throw new InvalidOperationException("Set a step's loops before putting it in a sequence.");
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>An identifier for <see cref="TweenManager.Kill(object, bool)"/>: any object, compared by equality (strings by value).</summary>
    public static T SetId<T>(this T tween, object id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>Counts real time instead of game time, so the tween runs on while the game is paused or slowed.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>Ties the tween's life to <paramref name="owner"/>: it stops silently once the object is destroyed,
    /// and <see cref="TweenManager.KillTarget"/> on the object stops it.</summary>
    public static T SetLink<T>(this T tween, SceneObject owner) where T : Tween
    {
        tween.Link(owner);
        return tween;
    }

    /// <summary>
    /// Promises that the caller keeps no reference to the tween once it is set up, so when it ends (completes or is
    /// killed) the manager hands the same object out for a later tween: tweens started over and over (a racer's every
    /// take-off and landing) then allocate nothing. Only a tweener outside any sequence is used again.
    /// </summary>
    public static T SetRecyclable<T>(this T tween) where T : Tween
    {
        tween.recyclable = true;
        return tween;
    }

    /// <summary>Runs once when the tween ends by itself or is killed with completion; never for an endless loop.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }
}
