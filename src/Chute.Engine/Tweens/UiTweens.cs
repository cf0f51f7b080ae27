/*
 * Creates alpha and anchored-position tweens on the tween manager of the target's world, setting
 * only the end value here because the tweener reads its start value itself once any delay is over.
 */
using System.Numerics;

namespace Chute.Engine.Tweens;

/// <summary>
/// Tweens of UI elements, made on the element's world: <c>label.TweenFade(0.5f, 0.35f).SetLoops(-1, LoopType.Yoyo)</c>,
/// <c>hand.TweenAnchorPosX(-120, 1f).SetEase(Ease.InSine)</c>.
/// </summary>
public static class UiTweens
{
    /// <summary>Fades the element's alpha to <paramref name="alpha"/>.</summary>
    public static Tweener TweenFade(this IFadeTarget target, float alpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        var manager = target.gameObject.World.Tweens;
        var t = manager.AddFadeTweener(seconds, target);
        t.SetEnd(alpha);
        return t;
    }

    public static Tweener TweenAnchorPos(this IAnchoredTarget target, Vector2 to, float seconds)
    {
        var t = Make(target, TweenProperty.AnchoredPosition, seconds);
        t.SetEnd(to);
        return t;
    }

    /// <summary>
    /// Each step rereads the current position and replaces X alone, so a TweenAnchorPosY can run on
    /// the same element at once.
    /// </summary>
    public static Tweener TweenAnchorPosX(this IAnchoredTarget target, float x, float seconds)
    {
        var t = Make(target, TweenProperty.AnchoredX, seconds);
        t.SetEnd(x);
        return t;
    }

    public static Tweener TweenAnchorPosY(this IAnchoredTarget target, float y, float seconds)
    {
        var t = Make(target, TweenProperty.AnchoredY, seconds);
        // Stored in the end vector's X, where Evaluate looks for it even though the start value
        // sits in Y.
        t.SetEnd(y);
        return t;
    }

    /// <summary>
    /// Allocates a tweener on every call, as Tweener.Reuse has no overload for anchored targets.
    /// </summary>
    private static Tweener Make(IAnchoredTarget target, TweenProperty property, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        var manager = target.gameObject.World.Tweens;
        return manager.AddTweener(new Tweener(manager, property, seconds, target));
    }
}
