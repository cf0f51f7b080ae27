using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Tweens;
using Chute.Engine.UI;

namespace Chute.Game.Flow;

/// <summary>The steering tutorial: a hand that swings and slides left and right over its swipe track until the race starts.</summary>
public sealed class HandTutorialControl : Component
{
    public Image? Hand;
    public Image? HandSlider;

    /// <summary>Seconds one swing-and-slide round lasts.</summary>
    public const float LoopSeconds = 2.55f;

    private Sequence? _loop;

    /// <summary>Plays the hand's round forever: tilt left and slide left, then tilt right and slide right.</summary>
    public Sequence? EnableHandAnimation()
    {
        if (Hand == null) return null;
        _loop?.Kill();
        var hand = Hand.rectTransform;
        return _loop = World.Tweens.Sequence()
            .Append(hand.transform.TweenRotate(new Vector3(0, 0, -35), 0.5f).SetEase(Ease.InOutQuad))
            .Insert(0.2f, hand.TweenAnchorPosX(-120, 1f).SetEase(Ease.InSine))
            .Append(hand.transform.TweenRotate(new Vector3(0, 0, 35), 0.5f).SetEase(Ease.InOutQuad))
            .Insert(1.55f, hand.TweenAnchorPosX(120, 1f).SetEase(Ease.InSine))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(gameObject);
    }

    // Once put away the tutorial never comes back in this scene; its loop need not keep running unseen.
    protected override void OnDisable() => _loop?.Kill();

    /// <summary>Fades the hand and its track out, then puts the tutorial away for the rest of the scene.</summary>
    public void DisablePanel()
    {
        Hand?.TweenFade(0, 0.25f);
        if (HandSlider != null) HandSlider.TweenFade(0, 0.25f).OnComplete(() => gameObject.SetActive(false));
        else gameObject.SetActive(false);
    }
}
