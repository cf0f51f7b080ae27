/*
 * Checks how tweens run inside a world: end values, easing, delays, loops, kills, callbacks,
 * pausing, destroyed targets and rotation. Each test builds its own world, starts tweens through
 * the transform and UI extensions or world.Tweens, steps whole frames and then reads the target,
 * the callback counts and the number of tweens still listed. Frames last 1/16 s, which adds up
 * exactly in binary, so a 0.25 s tween ends on its fourth frame and expected values can be worked
 * out by hand. A tween made between steps counts from the next frame.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Tweens;

namespace Chute.Engine.Tests.Tweens;

public class TweenTests
{
    private const float Dt = TweenFixture.ExactDt;

    /// <summary>
    /// Runs each kind of tween for its full 0.5 s and compares the whole vector, so that a tween of
    /// one axis is also caught changing another.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("moveX")]
    [InlineData("localMoveY")]
    [InlineData("rotate")]
    [InlineData("localRotate")]
    [InlineData("scale")]
    [InlineData("fade")]
    [InlineData("anchorPos")]
    [InlineData("anchorPosY")]
    [InlineData("value")]
    public void A_tween_ends_exactly_on_its_end_value_and_leaves_the_rest_alone(string kind)
    {
        using var world = TestWorld.Create();
        var parent = world.CreateObject("parent");
        // The offset parent sets world and local space apart: the object starts at world (101, 2,
        // 3) but local (1, 2, 3), so a move in the wrong space ends 100 off in X.
        parent.transform.position = new Vector3(100, 0, 0);
        var obj = world.CreateObject("o", parent.transform);
        obj.transform.localPosition = new Vector3(1, 2, 3);
        var ui = obj.AddComponent<FakeUiElement>();
        ui.anchoredPosition = new Vector2(5, 6);
        float value = 0;

        Tweener tween = kind switch
        {
            "move" => obj.transform.TweenMove(new Vector3(10, 20, 30), 0.5f),
            "moveX" => obj.transform.TweenMoveX(50, 0.5f),
            "localMoveY" => obj.transform.TweenLocalMoveY(-4, 0.5f),
            "rotate" => obj.transform.TweenRotate(new Vector3(0, 90, 0), 0.5f),
            "localRotate" => obj.transform.TweenLocalRotate(new Vector3(0, 0, -35), 0.5f),
            "scale" => obj.transform.TweenScale(0.22f, 0.5f).SetEase(Ease.OutBack),
            "fade" => ui.TweenFade(0.25f, 0.5f),
            "anchorPos" => ui.TweenAnchorPos(new Vector2(-120, 40), 0.5f),
            "anchorPosY" => ui.TweenAnchorPosY(-220, 0.5f),
            "value" => world.Tweens.To(1, 3, 0.5f, v => value = v),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // Eight frames make exactly 0.5 s, so there is no spare frame in which a late tween could
        // still reach its end.
        world.StepSeconds(0.5f);

        Assert.True(tween.IsComplete);
        var t = obj.transform;
        switch (kind)
        {
            case "move": AssertNear(new Vector3(10, 20, 30), t.position); break;
            case "moveX": AssertNear(new Vector3(50, 2, 3), t.position); break;
            case "localMoveY": AssertNear(new Vector3(1, -4, 3), t.localPosition); break;
            case "rotate": AssertNear(new Vector3(0, 90, 0), t.eulerAngles); break;
            // The tween is given -35, but angles read back in 0 … 360, hence 325.
            case "localRotate": AssertNear(new Vector3(0, 0, 325), t.localEulerAngles); break;
            // OutBack overshoots before it settles, so this also shows that the last frame lands
            // on the end value itself.
            case "scale": AssertNear(new Vector3(0.22f), t.localScale); break;
            case "fade": Assert.Equal(0.25f, ui.alpha, 5); break;
            case "anchorPos": Assert.Equal(new Vector2(-120, 40), ui.anchoredPosition); break;
            case "anchorPosY": Assert.Equal(new Vector2(5, -220), ui.anchoredPosition); break;
            case "value": Assert.Equal(3f, value); break;
        }
        // An ended tween has left the list by the end of the step that completed it.
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_tween_without_an_ease_uses_out_quadratic_and_starts_the_frame_after_it_was_made()
    {
        using var world = TestWorld.Create();
        var t = world.CreateObject("o").transform;
        world.Step(Dt);

        t.TweenMoveX(8, 0.5f);
        Assert.Equal(0f, t.position.X);
        // The four frames all count, giving half of 0.5 s: 1 - 0.5² = 0.75, and 0.75 × 8 = 6. Had
        // the tween missed one of them, X would be lower.
        world.StepSeconds(0.25f);

        // Out-quadratic is three quarters of the way at half time.
        Assert.Equal(6f, t.position.X, 4);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_is_over()
    {
        using var world = TestWorld.Create();
        var t = world.CreateObject("o").transform;
        t.TweenMoveX(10, 0.25f).SetDelay(0.25f).SetEase(Ease.Linear);

        // The object is moved halfway through the delay, so the start value read when the tween
        // was made (0) differs from the one at the end of the delay (6).
        world.StepSeconds(0.125f);
        t.position = new Vector3(6, 0, 0);
        world.StepSeconds(0.125f);
        Assert.Equal(6f, t.position.X);

        world.StepSeconds(0.125f);
        // Halfway from 6 to 10 is 8; a start value read too early would give 5 here.
        Assert.Equal(8f, t.position.X, 4);
        world.StepSeconds(0.125f);
        Assert.Equal(10f, t.position.X);
    }

    /// <summary>
    /// The time in each row picks a loop and a place in it. With 0.25 s loops, 0.3125 s is a
    /// quarter into the second: 2.5 for a restart, but 10 - 2.5 = 7.5 for a yoyo on its way back.
    /// At 2.0625 s eight loops are done and the ninth runs forward again, so a yoyo is at 2.5. A
    /// count of -1 loops without end.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.3125f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 0.6875f, 7.5f)]
    [InlineData(LoopType.Restart, 3, 1.0f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0.3125f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 0.5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 0.75f, 10f)]
    [InlineData(LoopType.Yoyo, -1, 2.0625f, 2.5f)]
    [InlineData(LoopType.Yoyo, -1, 2.3125f, 7.5f)]
    [InlineData(LoopType.Restart, -1, 10.0625f, 2.5f)]
    public void Loops_restart_or_swing_back_and_forth(LoopType type, int loops, float at, float expectedX)
    {
        using var world = TestWorld.Create();
        var t = world.CreateObject("o").transform;
        int completions = 0;
        t.TweenMoveX(10, 0.25f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        world.StepSeconds(at);

        Assert.Equal(expectedX, t.position.X, 4);
        // Only a finite count can end, and reaching the last loop's end exactly is enough: two
        // loops at 0.5 s have ended. OnComplete then fires once for the whole tween, not once per
        // loop.
        bool ended = loops > 0 && at >= 0.25f * loops;
        Assert.Equal(ended ? 1 : 0, completions);
        Assert.Equal(ended ? 0 : 1, world.Tweens.Count);
    }

    [Fact]
    public void A_yoyo_fade_pulses_forever_until_killed_by_its_objects_name()
    {
        using var world = TestWorld.Create();
        var prompt = world.CreateObject("TapToPlay").AddComponent<FakeUiElement>();
        prompt.TweenFade(0.5f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetId(prompt.gameObject.name);

        world.StepSeconds(0.125f);
        Assert.Equal(0.625f, prompt.alpha, 4); // out-quadratic: 3/4 of the way down at half time
        world.StepSeconds(0.125f);
        Assert.Equal(0.5f, prompt.alpha, 4);
        world.StepSeconds(0.125f);
        // The way back replays the eased curve in reverse; easing afresh from 0.5 towards 1 would
        // give 0.875 here.
        Assert.Equal(0.625f, prompt.alpha, 4); // the same curve on the way back
        // This brings the total to 0.75 s, the end of the third loop, where the fade is down at
        // 0.5 again.
        world.StepSeconds(0.375f);
        Assert.Equal(0.5f, prompt.alpha, 4);

        // An equal string, not the same instance, is the same id.
        Assert.Equal(1, world.Tweens.Kill(new string("TapToPlay".AsSpan())));
        world.StepSeconds(0.125f);
        Assert.Equal(0.5f, prompt.alpha, 4);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Kills_by_id_target_or_all_stop_only_what_they_name_and_may_complete()
    {
        using var world = TestWorld.Create();
        var a = world.CreateObject("a").transform;
        var b = world.CreateObject("b").transform;
        var ui = b.gameObject.AddComponent<FakeUiElement>();
        var log = new List<string>();
        a.TweenMoveX(10, 1f).SetId("slide").OnComplete(() => log.Add("slide"));
        a.TweenScale(2, 1f).SetId(42).OnComplete(() => log.Add("scale"));
        b.TweenMoveY(10, 1f).OnComplete(() => log.Add("b"));
        ui.TweenFade(0, 1f).OnComplete(() => log.Add("fade"));
        // A quarter of each 1 s tween has run, so a completed kill, which jumps to the end,
        // differs from a plain one, which leaves the value where it is.
        world.StepSeconds(0.25f);

        Assert.Equal(0, world.Tweens.Kill("nothing"));
        // Kill returns how many tweens it stopped. With complete set it also puts the target on
        // its end value and runs OnComplete, which is why only "slide" reaches the log.
        Assert.Equal(1, world.Tweens.Kill("slide", complete: true));
        Assert.Equal(10f, a.position.X);
        Assert.Equal(1, world.Tweens.Kill(42));
        Assert.False(world.Tweens.IsTweening(42));

        // The object's tweens include those of its components' UI faces.
        Assert.Equal(2, world.Tweens.KillTarget(b.gameObject));
        // The earlier kills have stopped all four tweens, so nothing is left to count.
        Assert.Equal(0, world.Tweens.KillAll());
        world.StepSeconds(1f);

        Assert.Equal(["slide"], log);
        // The plain kill left the scale partway, at about 1 + 0.4375 on the default ease, and the
        // further second did not move it.
        Assert.True(a.localScale.X is > 1f and < 2f);
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens_while_the_tweens_run()
    {
        using var world = TestWorld.Create();
        var a = world.CreateObject("a").transform;
        var b = world.CreateObject("b").transform;
        var c = world.CreateObject("c").transform;
        c.TweenMoveX(100, 1f).SetEase(Ease.Linear).SetId("c");
        a.TweenMoveX(1, 0.25f).OnComplete(() =>
        {
            b.TweenMoveX(10, 0.25f).SetEase(Ease.Linear);
            world.Tweens.Kill("c");
        });

        world.StepSeconds(0.25f);
        // The tween of c was made first, so it still moves to 25 in the frame where the callback
        // of a kills it.
        Assert.Equal(25f, c.position.X, 4);
        Assert.Equal(0f, b.position.X); // made during the tween stage: it counts from the next frame
        world.StepSeconds(0.0625f);
        Assert.Equal(2.5f, b.position.X, 4);
        Assert.Equal(25f, c.position.X, 4);
    }

    [Fact]
    public void Delayed_calls_count_real_time_and_fire_while_the_game_is_paused()
    {
        using var world = TestWorld.Create();
        world.Time.timeScale = 0;
        var scaled = world.CreateObject("scaled").transform;
        var unscaled = world.CreateObject("unscaled").transform;
        scaled.TweenMoveX(10, 0.25f);
        unscaled.TweenMoveX(10, 0.25f).SetUnscaled();
        int calls = 0, gameTimeCalls = 0;
        world.Tweens.DelayedCall(0.4f, () => calls++);
        world.Tweens.DelayedCall(0.1f, () => gameTimeCalls++, unscaled: false);

        // Six frames make 0.375 s, just short of 0.4 s; the next two pass it, though game time
        // stands still.
        world.Step(6, 0.0625f);
        Assert.Equal(0, calls);
        world.Step(2, 0.0625f);

        Assert.Equal(1, calls);
        Assert.Equal(0, gameTimeCalls);
        Assert.Equal(0f, scaled.position.X);
        Assert.Equal(10f, unscaled.position.X);
        // Twenty more frames show that the call fires once and does not repeat.
        world.Step(20, 0.0625f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_tween_whose_object_or_element_is_destroyed_stops_silently()
    {
        using var world = TestWorld.Create(out var log);
        var obj = world.CreateObject("o");
        var child = world.CreateObject("child", obj.transform);
        var elementHolder = world.CreateObject("holder");
        var element = elementHolder.AddComponent<FakeUiElement>();
        int completions = 0;
        // Four ties to a dying target: a child that goes with its parent, a component destroyed
        // while its object lives on, a step inside a sequence, and a call tied only by SetLink.
        child.transform.TweenMoveX(10, 0.5f).OnComplete(() => completions++);
        element.TweenFade(0, 0.5f).OnComplete(() => completions++);
        world.Tweens.Sequence().Append(obj.transform.TweenScale(2, 0.5f)).OnComplete(() => completions++);
        world.Tweens.DelayedCall(0.5f, () => completions++).SetLink(obj);
        world.StepSeconds(0.125f);

        world.Destroy(obj);
        world.Destroy(element);
        // One more second is well past every end time, so a tween that had survived would have
        // raised the count.
        world.StepSeconds(1f);

        Assert.Equal(0, completions);
        Assert.Equal(0, world.Tweens.Count);
        // Silently means that not even a log entry is left behind.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_tween_whose_element_dies_in_a_later_tweens_callback_stops_on_the_next_frame()
    {
        using var world = TestWorld.Create();
        var element = world.CreateObject("holder").AddComponent<FakeUiElement>();
        int completions = 0;
        // Listed first, so the pass that destroys its element has already gone past it.
        element.TweenFade(0, 0.5f).OnComplete(() => completions++);
        world.Tweens.DelayedCall(0.125f, () => world.Destroy(element));

        world.StepSeconds(1f);

        Assert.Equal(0, completions);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_running_tween_tied_to_an_object_already_gone_stops_silently()
    {
        using var world = TestWorld.Create();
        var gone = world.CreateObject("gone");
        int completions = 0;
        var call = world.Tweens.DelayedCall(0.5f, () => completions++);
        world.Destroy(gone);
        world.StepSeconds(0.125f);

        // The link is made after the object has gone, while the call is still running, so no later
        // destruction can stop it: the dead link itself has to be noticed.
        call.SetLink(gone);
        world.StepSeconds(1f);

        Assert.Equal(0, completions);
        Assert.False(call.IsActive);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        // This world is built by hand because those from TestWorld rethrow callback exceptions,
        // while here the exception has to end up in the log.
        var log = new MemoryLogSink();
        var l = new Log();
        l.AddSink(log);
        using var world = new World(new WorldOptions { Log = l });
        var t = world.CreateObject("o").transform;
        world.Tweens.DelayedCall(0.0625f, () => throw new InvalidOperationException("boom"));
        t.TweenMoveX(10, 0.25f);

        // The call throws in the first of the four frames, and the move still needs all four to
        // reach 10.
        world.StepSeconds(0.25f);

        Assert.True(log.Contains(LogLevel.Error, "boom"));
        Assert.Equal(10f, t.position.X);
    }

    [Fact]
    public void A_spin_turns_through_the_full_angle_beyond_360()
    {
        using var world = TestWorld.Create();
        var body = world.CreateObject("body").transform;
        body.eulerAngles = new Vector3(10, 30, 0);
        var by = world.CreateObject("by").transform;
        body.TweenRotate(body.eulerAngles + new Vector3(0, 720, 0), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        by.TweenRotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);

        // Angles read back in 0 … 360 cannot show whole turns, so the turning is summed frame by
        // frame. At 45° and 22.5° a frame each difference stays below 180°, where DeltaAngle would
        // take the wrong way round.
        float turned = 0, turnedBy = 0;
        float last = body.eulerAngles.Y, lastBy = by.eulerAngles.Y;
        for (int i = 0; i < 16; i++)
        {
            world.Step(Dt);
            turned += Mathf.DeltaAngle(last, body.eulerAngles.Y);
            turnedBy += Mathf.DeltaAngle(lastBy, by.eulerAngles.Y);
            last = body.eulerAngles.Y;
            lastBy = by.eulerAngles.Y;
            if (i == 7) Assert.Equal(30f, body.eulerAngles.Y, 2); // half way: a whole turn done
        }

        Assert.Equal(720f, turned, 1);
        Assert.Equal(360f, turnedBy, 1);
        Assert.Equal(10f, body.eulerAngles.X, 2);
    }

    [Fact]
    public void A_rotation_the_short_way_never_turns_more_than_half_a_turn()
    {
        using var world = TestWorld.Create();
        var t = world.CreateObject("o").transform;
        t.TweenRotate(new Vector3(0, 270, 0), 0.5f).SetEase(Ease.Linear);

        world.StepSeconds(0.25f);
        // From 0 the short way to 270 is -90, so half time is at -45; the long way would be at
        // 135.
        Assert.Equal(-45f, TweenFixture.Signed(t.eulerAngles.Y), 2);
        world.StepSeconds(0.25f);
        Assert.Equal(270f, t.eulerAngles.Y, 2);
    }

    /// <summary>
    /// Allows a distance below 0.001 for rounding in transforms and rotations. Angles are compared
    /// as plain numbers without wrapping, so expected ones must be written in 0 … 360.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
