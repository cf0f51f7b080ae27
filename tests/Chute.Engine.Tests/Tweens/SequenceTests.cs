/*
 * Drives tween sequences through a simulated world and checks where their steps leave an object at
 * chosen moments. Each test builds a sequence, advances the clock in whole frames with StepSeconds
 * or Step, then reads back transforms, callbacks and the manager's tween count. The looping hand
 * animation is compared with a table worked out from local copies of the easing formulas; the
 * other tests use linear eases and binary-exact frames, so that their expected values can be
 * reckoned by hand.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Tweens;

namespace Chute.Engine.Tests.Tweens;

public class SequenceTests
{
    private const float Dt = TweenFixture.ExactDt;

    /// <summary>The tutorial hand: two swings of the wrist and two slides, built with appends and inserts.</summary>
    private static Sequence BuildHandLoop(World world, FakeUiElement hand) =>
        world.Tweens.Sequence()
            .Append(hand.transform.TweenRotate(new Vector3(0, 0, -35), 0.5f).SetEase(Ease.InOutQuad))
            .Insert(0.2f, hand.TweenAnchorPosX(-120, 1f).SetEase(Ease.InSine))
            .Append(hand.transform.TweenRotate(new Vector3(0, 0, 35), 0.5f).SetEase(Ease.InOutQuad))
            .Insert(1.55f, hand.TweenAnchorPosX(120, 1f).SetEase(Ease.InSine))
            .SetLoops(-1, LoopType.Restart);

    /// <summary>
    /// Works out the curve apart from the engine, so the table does not lean on the code under
    /// test. InSine(0.3) is 1 - cos(27°), about 0.109, which puts the hand at x = -13.1 after 0.5
    /// s.
    /// </summary>
    private static float InSine(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);

    /// <summary>
    /// Two parabolas that meet at half time: 0.3 gives 2 * 0.09 = 0.18, so the roll at 0.15 s is
    /// -35 * 0.18 = -6.3.
    /// </summary>
    private static float InOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);

    // Time into a round, the hand's roll (z, signed) and its anchored x there.
    public static TheoryData<float, float, float> HandTimeline => new()
    {
        { 0.15f, -35 * InOutQuad(0.3f), 0 },                            // the slide has not begun
        { 0.5f, -35, -120 * InSine(0.3f) },                             // first swing done
        { 1.2f, -35, -120 },                                            // first slide done; second swing begins
        { 1.25f, -35 + 70 * InOutQuad(0.1f), -120 },
        { 1.45f, 0, -120 },
        { 1.7f, 35, -120 + 240 * InSine(0.15f) },                      // second swing done
        { 2.05f, 35, -120 + 240 * InSine(0.5f) },
        { 2.5f, 35, -120 + 240 * InSine(0.95f) },
    };

    [Theory]
    [MemberData(nameof(HandTimeline))]
    public void The_hand_loop_follows_its_timeline_in_every_round(float at, float roll, float x)
    {
        using var world = TestWorld.Create();
        var hand = world.CreateObject("Hand").AddComponent<FakeUiElement>();
        hand.anchoredPosition = new Vector2(0, -50);
        var loop = BuildHandLoop(world, hand);
        // The first swing ends at 0.5, but the slide inserted at 0.2 runs to 1.2, so the second
        // swing is appended there and ends at 1.7. The last slide, from 1.55 to 2.55, sets the
        // length.
        Assert.Equal(2.55f, loop.Duration, 5);

        // Every time in the table and the 2.55 s round are whole multiples of 0.05 (51 frames a
        // round); sixteenths of a second would miss them.
        const float dt = 0.05f;
        world.StepSeconds(at, dt);
        AssertHand(hand, roll, x);

        // The next round starts over from the first step's start values.
        world.StepSeconds(2.55f, dt);
        AssertHand(hand, roll, x);
        Assert.Equal(1, world.Tweens.Count);
    }

    private static void AssertHand(FakeUiElement hand, float roll, float x)
    {
        // The angle reads back as 0 to 360, so a roll of -35 arrives as 325 and has to be made
        // signed before it is compared.
        Assert.Equal(roll, TweenFixture.Signed(hand.transform.eulerAngles.Z), 1);
        Assert.Equal(x, hand.anchoredPosition.X, 2);
        Assert.Equal(-50f, hand.anchoredPosition.Y);
    }

    [Fact]
    public void Appends_follow_the_latest_end_inserts_sit_at_their_time_and_callbacks_fire_in_passing()
    {
        using var world = TestWorld.Create();
        var t = world.CreateObject("o").transform;
        var log = new List<(string, float)>();
        void Mark(string what) => log.Add((what, world.Time.time));

        var seq = world.Tweens.Sequence()
            .AppendCallback(() => Mark("start"))
            .Append(t.TweenMoveX(10, 0.25f).SetEase(Ease.Linear).OnComplete(() => Mark("moved")))
            .Join(t.TweenMoveY(4, 0.125f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .Append(t.TweenMoveZ(8, 0.25f).SetDelay(0.125f).SetEase(Ease.Linear))
            .InsertCallback(0.125f, () => Mark("inserted"))
            .AppendCallback(() => Mark("end"))
            .OnComplete(() => Mark("complete"));
        // The move fills 0 to 0.25 with the join beside it, the interval reaches 0.5, and the last
        // move adds its 0.125 delay and 0.25 run: 0.875.
        Assert.Equal(0.875f, seq.Duration);

        world.StepSeconds(0.125f);
        Assert.Equal(new Vector3(5, 4, 0), t.position);
        world.StepSeconds(0.5f);
        Assert.Equal(new Vector3(10, 4, 0), t.position); // the step's own delay keeps z still
        world.StepSeconds(0.125f);
        Assert.Equal(4f, t.position.Z, 4);
        world.StepSeconds(0.125f);

        Assert.Equal(new Vector3(10, 4, 8), t.position);
        // The callback at time 0 fires in the first frame, hence Dt and not 0. The exact times
        // compare equal because sixteenths add up without rounding, and the sequence's own
        // completion follows its last callback.
        Assert.Equal([("start", Dt), ("inserted", 0.125f), ("moved", 0.25f), ("end", 0.875f), ("complete", 0.875f)], log);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_steps_back_in_reverse_and_ends_at_the_start()
    {
        using var world = TestWorld.Create();
        var t = world.CreateObject("o").transform;
        int completions = 0;
        world.Tweens.Sequence()
            .Append(t.TweenMoveX(10, 0.25f).SetEase(Ease.Linear))
            .Append(t.TweenMoveY(10, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => completions++);

        world.StepSeconds(0.375f);
        Assert.Equal(new Vector3(10, 5, 0), t.position);
        world.StepSeconds(0.1875f);
        // 0.5625 s is 0.0625 into the return, which mirrors 0.4375 on the way out: the y step is
        // then three quarters done, and x has not begun to go back.
        Assert.Equal(new Vector3(10, 7.5f, 0), t.position); // on the way back
        world.StepSeconds(0.3125f);
        Assert.Equal(new Vector3(5, 0, 0), t.position);
        world.StepSeconds(0.125f);

        Assert.Equal(Vector3.Zero, t.position);
        // Completion counts once for the whole sequence, not once a round.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_sequence_is_fixed_once_it_plays_and_its_steps_no_longer_play_alone()
    {
        using var world = TestWorld.Create();
        var t = world.CreateObject("o").transform;
        var step = t.TweenMoveX(10, 0.25f).SetId("step");
        var seq = world.Tweens.Sequence().Append(step);

        Assert.Equal(1, world.Tweens.Count);
        // The appended step has left the manager's own list: the count is 1 for the sequence
        // alone, and the step's id no longer finds it.
        Assert.Equal(0, world.Tweens.Kill("step"));
        Assert.Throws<InvalidOperationException>(() => world.Tweens.Sequence().Append(step));
        // One frame is enough to set the sequence playing; from then on an append throws.
        world.Step(Dt);
        Assert.Throws<InvalidOperationException>(() => seq.Append(t.TweenMoveY(1, 1f)));
    }
}
