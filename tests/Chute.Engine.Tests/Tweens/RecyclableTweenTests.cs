/*
 * Checks that an ended tween marked recyclable is handed out again with none of its old settings,
 * and that warm rounds of such tweens allocate nothing. Each test steps its world until a first
 * tween has ended, makes another and compares the two references. A setting left over from the
 * earlier use would show as a wrong id, time, value or callback count. The stepping in between
 * matters, since a tween can be a spare only once frames have run past its end.
 */
using System.Numerics;
using Chute.Engine.Tweens;
using Chute.Engine.UI;

namespace Chute.Engine.Tests.Tweens;

public class RecyclableTweenTests
{
    private const float Dt = TweenFixture.ExactDt;

    [Fact]
    public void An_ended_recyclable_tween_comes_back_fresh_for_the_next_one_and_warm_rounds_allocate_nothing()
    {
        using var world = TestWorld.Create();
        var obj = world.CreateObject("o");
        int calls = 0;
        Action count = () => calls++;

        // A move with every setting changed, then a delayed call that must not inherit any of them.
        var first = obj.transform.TweenMove(new Vector3(8, 0, 0), 0.25f).SetEase(Ease.InBack).SetDelay(0.5f)
            .SetLoops(2, LoopType.Yoyo).SetId("first").SetUnscaled().OnComplete(count).SetRecyclable();
        // The 0.5 s delay and two loops of 0.25 s end at 1 s, so 1.25 s runs past the end; the
        // yoyo's second loop brings X back to 0.
        world.StepSeconds(1.25f);
        Assert.True(first.IsComplete);
        Assert.Equal(0f, obj.transform.position.X, 4);
        world.Step(Dt);

        var second = world.Tweens.DelayedCall(0.25f, count).SetRecyclable();
        Assert.Same(first, second);
        Assert.Null(second.Id);
        Assert.Equal(0.25f, second.Duration);
        // Three frames leave the call one short of 0.25 s, so the count holds only the first
        // tween's completion; an inherited delay would also hold back the fourth frame's call.
        world.StepSeconds(0.25f - Dt);
        Assert.Equal(1, calls);
        world.Step(Dt);
        Assert.Equal(2, calls);
        Assert.Equal(0f, obj.transform.position.X, 4);

        void Round()
        {
            obj.transform.TweenLocalMoveX(3, 0.25f).SetRecyclable();
            world.Tweens.DelayedCall(0.125f, count).SetLink(obj).SetRecyclable();
            world.StepSeconds(0.5f);
        }

        // A round before measuring leaves spares to draw on: its 0.5 s outlasts both tweens, so
        // the next round can reuse them.
        Round();
        Assert.Equal(3f, obj.transform.localPosition.X, 4);
        Assert.Equal(0, TestWorld.FewestBytesAllocated(Round));
    }

    [Fact]
    public void A_fade_takes_a_spare_tweener_made_new_for_it_and_warm_fades_allocate_nothing()
    {
        using var world = TestWorld.Create();
        var obj = world.CreateObject("o");
        var group = world.CreateObject("panel").AddComponent<CanvasGroup>();
        group.alpha = 0f;

        var move = obj.transform.TweenMoveX(5, 0.25f).SetEase(Ease.InBack).SetId("move").SetRecyclable();
        world.StepSeconds(0.5f);
        var fade = group.TweenFade(1f, 0.25f).SetRecyclable();
        Assert.Same(move, fade);
        Assert.Null(fade.Id);
        world.StepSeconds(0.125f);
        // X still at 5 shows that the reused tweener no longer writes to its old target.
        Assert.Equal(5f, obj.transform.position.X, 4);
        Assert.Equal(0.75f, group.alpha, 3); // halfway on the default ease, not the spare's old one
        world.StepSeconds(0.25f);
        Assert.Equal(1f, group.alpha, 4);

        // A fade stops when its target component dies, as one made new would.
        var gone = world.CreateObject("gone").AddComponent<CanvasGroup>();
        var orphan = gone.TweenFade(0f, 1f);
        world.Destroy(gone);
        world.StepSeconds(0.1f);
        Assert.False(orphan.IsActive);

        void Round()
        {
            group.TweenFade(0f, 0.125f).SetRecyclable();
            world.StepSeconds(0.25f);
        }

        Round();
        Assert.Equal(0, TestWorld.FewestBytesAllocated(Round));
    }

    [Fact]
    public void A_tween_not_marked_recyclable_or_playing_in_a_sequence_is_never_handed_out_again()
    {
        using var world = TestWorld.Create();
        var obj = world.CreateObject("o");

        var kept = obj.transform.TweenMoveX(5, 0.25f);
        var step = obj.transform.TweenMoveY(5, 0.25f).SetRecyclable();
        // The interval keeps the sequence running until 1.25 s, so at 0.5 s the step has ended but
        // still belongs to it.
        var sequence = world.Tweens.Sequence().Append(step).AppendInterval(1f);
        world.StepSeconds(0.5f);
        Assert.True(kept.IsComplete);
        Assert.True(sequence.IsActive);

        var fresh = obj.transform.TweenMoveZ(5, 0.25f);
        Assert.NotSame(kept, fresh);
        Assert.NotSame(step, fresh);
        Assert.True(kept.IsComplete);
    }
}
