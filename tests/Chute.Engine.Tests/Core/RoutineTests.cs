/*
 * Tests when coroutines and delayed calls run, wait, resume and end. Most tests start Mark on a
 * bare Host component, step the world and compare the log: a start entry shows that the body
 * began, a resumed entry that its wait ended. Since a routine runs to its first yield when
 * started, start entries appear before a step is taken.
 */
using Chute.Engine.Core;

namespace Chute.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component;

    /// <summary>
    /// Yields whatever wait it is given, so one body serves for each kind; null means the next
    /// frame.
    /// </summary>
    private static IEnumerator<object?> Mark(List<string> log, string label, object? wait)
    {
        log.Add(label + ":start");
        yield return wait;
        log.Add(label + ":resumed");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_on_the_next_frame()
    {
        using var world = TestWorld.Create();
        var host = world.AddObject<Host>("h");
        var log = new List<string>();

        host.StartCoroutine(Mark(log, "r", null));
        Assert.Equal(["r:start"], log);

        world.Step(TestWorld.Dt);
        Assert.Equal(["r:start", "r:resumed"], log);
    }

    [Fact]
    public void Game_seconds_follow_the_time_scale_and_real_seconds_do_not()
    {
        using var world = TestWorld.Create();
        var host = world.AddObject<Host>("h");
        var log = new List<string>();
        world.Time.timeScale = 0.5f;
        host.StartCoroutine(Mark(log, "game", new WaitForSeconds(1f)));
        host.StartCoroutine(Mark(log, "real", new WaitForSecondsRealtime(1f)));

        world.Step(60, 1f / 60f); // one real second, half a game second
        // One more frame leaves room for sixty float steps of 1/60 adding up to slightly less than
        // a second.
        world.Step(TestWorld.Dt);
        Assert.Contains("real:resumed", log);
        Assert.DoesNotContain("game:resumed", log);

        // Sixty more frames at half speed add another half game second, which completes the
        // one-second wait.
        world.Step(60, 1f / 60f);
        Assert.Contains("game:resumed", log);
    }

    [Fact]
    public void End_of_frame_and_physics_step_waits_resume_at_their_stages()
    {
        using var world = TestWorld.Create();
        var host = world.AddObject<Host>("h");
        var stages = new List<string>();
        world.Loop.StageTrace = s => stages.Add(s.ToString());
        host.StartCoroutine(Mark(stages, "eof", WaitForEndOfFrame.Instance));
        host.StartCoroutine(Mark(stages, "fixed", WaitForFixedUpdate.Instance));
        // Drops the two start entries, which were logged to the same list as the stages.
        stages.Clear();

        world.Step(0.02f);

        // IndexOf gives -1 for a missing entry, so this comparison, like the one against Render,
        // also fails if the routine never resumed.
        Assert.True(stages.IndexOf("fixed:resumed") > stages.IndexOf("PhysicsStep"));
        Assert.True(stages.IndexOf("fixed:resumed") < stages.IndexOf("Input"));
        Assert.True(stages.IndexOf("eof:resumed") > stages.IndexOf("Render"));
        Assert.True(stages.IndexOf("eof:resumed") < stages.IndexOf("Destruction"));
    }

    [Fact]
    public void Stopping_one_or_all_and_destroying_the_owner_end_routines()
    {
        using var world = TestWorld.Create();
        var host = world.AddObject<Host>("h");
        var log = new List<string>();
        var a = host.StartCoroutine(Mark(log, "a", null));
        host.StartCoroutine(Mark(log, "b", null), "B");
        var other = world.AddObject<Host>("other");
        other.StartCoroutine(Mark(log, "c", new WaitForSeconds(0.5f)));

        // Three ways to end a routine: by its handle, by its name, and through the destruction of
        // its owner. The 60 frames that follow outlast each wait.
        host.StopCoroutine(a);
        host.StopCoroutine("B");
        world.Destroy(other.gameObject);
        world.Step(60, TestWorld.Dt);

        Assert.Equal(["a:start", "b:start", "c:start"], log);
        Assert.False(a.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        using var world = TestWorld.Create();
        var host = world.AddObject<Host>("h");
        var log = new List<string>();
        host.StartCoroutine(Mark(log, "r", null));
        host.gameObject.SetActive(false);
        // Switched back on before a step, to show that the routines ended for good at deactivation
        // and were not just paused.
        host.gameObject.SetActive(true);
        world.Step(3, TestWorld.Dt);
        Assert.DoesNotContain("r:resumed", log);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_for_a_condition()
    {
        using var world = TestWorld.Create();
        var host = world.AddObject<Host>("h");
        var log = new List<string>();
        bool go = false;

        IEnumerator<object?> Outer()
        {
            // Yielding another enumerator runs it as a nested routine; the outer one goes on only
            // when the inner one has finished.
            yield return Mark(log, "inner", new WaitForSeconds(0.1f));
            log.Add("outer:after-inner");
            yield return new WaitUntil(() => go);
            log.Add("outer:after-condition");
        }

        host.StartCoroutine(Outer());
        world.Step(12, TestWorld.Dt);
        // The condition is still false, so the outer routine has passed its first wait and is held
        // at the second.
        Assert.Equal(["inner:start", "inner:resumed", "outer:after-inner"], log);
        go = true;
        world.Step(TestWorld.Dt);
        Assert.Equal("outer:after-condition", log[^1]);
    }

    [Fact]
    public void Delayed_calls_use_game_time_and_die_with_their_component()
    {
        using var world = TestWorld.Create();
        var host = world.AddObject<Host>("h");
        var doomed = world.AddObject<Host>("d");
        int calls = 0;
        host.Invoke(() => calls++, 0.5f);
        // Adds 100 instead of 1, so a call that outlived its component would show in the total as
        // 101.
        doomed.Invoke(() => calls += 100, 0.5f);
        world.Destroy(doomed.gameObject);

        // The half second of game time ends between frame 20 and frame 40, so the call is shown to
        // be neither early nor missing.
        world.Step(20, TestWorld.Dt);
        Assert.Equal(0, calls);
        world.Step(20, TestWorld.Dt);
        Assert.Equal(1, calls);
    }
}
