/*
 * Checks that coroutines end when they are stopped or their owner is destroyed, and that the
 * remaining ones carry on undisturbed. Looper supplies an endless routine that counts frames, and
 * WaitThenCount one that records when its wait ended. The tests start several on one owner, remove
 * some and look at the counts, the recorded times or IsRunning.
 */
using Chute.Engine.Core;

namespace Chute.Engine.Tests.Core;

public sealed class RoutineStopTests
{
    private sealed class Looper : Component
    {
        public int ticks;

        public IEnumerator<object?> Loop()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroying_an_object_with_several_running_routines_stops_them_all()
    {
        using var world = TestWorld.Create();
        var looper = world.AddObject<Looper>("Looper");
        looper.StartCoroutine(looper.Loop(), "a");
        looper.StartCoroutine(looper.Loop(), "b");
        world.Step(TestWorld.Dt);

        world.Destroy(looper.gameObject);
        // Destruction completes within a step, so the baseline is read after this one. A routine
        // left running would then add one tick in each of the three frames that follow.
        world.Step(TestWorld.Dt);
        int ticks = looper.ticks;
        world.Step(3, TestWorld.Dt);

        Assert.Equal(ticks, looper.ticks);
    }

    private static IEnumerator<object?> WaitThenCount(float seconds, List<float> resumed, Time? clock = null)
    {
        yield return new WaitForSeconds(seconds);
        resumed.Add(clock?.time ?? seconds);
        // Keeps the routine alive after it has recorded its time, so a resumption does not also
        // remove it from the running ones.
        yield return new WaitForSeconds(100f);
    }

    [Fact]
    public void A_destroyed_owner_s_routine_stops_within_the_frame_even_while_its_wait_is_far_from_over()
    {
        using var world = TestWorld.Create();
        var looper = world.AddObject<Looper>("Looper");
        var routine = looper.StartCoroutine(WaitThenCount(100f, []));
        // Starts as true, so the assert can pass only if the watcher has really seen the routine
        // stopped.
        bool runningAtEndOfFrame = true;
        var watcher = world.AddObject<Looper>("Watcher");
        // The watcher has an object of its own, so it survives the destruction and can look at the
        // end of that same frame.
        watcher.StartCoroutine(Watch());
        world.Step(TestWorld.Dt);

        world.Destroy(looper.gameObject);
        world.Step(TestWorld.Dt);

        Assert.False(runningAtEndOfFrame);
        return;

        IEnumerator<object?> Watch()
        {
            while (true)
            {
                yield return new WaitForEndOfFrame();
                runningAtEndOfFrame = routine.IsRunning;
            }
        }
    }

    [Fact]
    public void Routines_ending_out_of_order_leave_the_others_resuming_at_their_own_times()
    {
        using var world = TestWorld.Create();
        var looper = world.AddObject<Looper>("Looper");
        var resumed = new List<float>();
        float[] waits = [0.5f, 0.1f, 0.3f, 0.2f, 0.4f];
        // ToArray is needed because Select is lazy: without it no coroutine would start here.
        var routines = waits.Select(s => looper.StartCoroutine(WaitThenCount(s, resumed, world.Time))).ToArray();
        // Index 2 is the 0.3 s wait, taken out of the middle, which is why 0.3 is missing from the
        // expected times.
        looper.StopCoroutine(routines[2]);

        world.Step(40, TestWorld.Dt);

        // Each resumes on the first frame at or past its wait.
        float[] expected = [0.1f, 0.2f, 0.4f, 0.5f];
        Assert.Equal(expected.Length, resumed.Count);
        // Allows one frame of lateness plus a little rounding: with frames of 1/60 s, the 0.1 s
        // wait may end between 0.1 and about 0.117.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(resumed[i], expected[i], expected[i] + TestWorld.Dt * 1.01f);
    }

    [Fact]
    public void Stopping_by_name_stops_every_routine_of_that_name()
    {
        using var world = TestWorld.Create();
        var looper = world.AddObject<Looper>("Looper");
        var a1 = looper.StartCoroutine(looper.Loop(), "a");
        var a2 = looper.StartCoroutine(looper.Loop(), "a");
        var b = looper.StartCoroutine(looper.Loop(), "b");

        // Takes effect at once, since the flags below are read without stepping a frame.
        looper.StopCoroutine("a");

        Assert.False(a1.IsRunning);
        Assert.False(a2.IsRunning);
        Assert.True(b.IsRunning);
    }
}
