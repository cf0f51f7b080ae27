/*
 * Tests that stopping reaches several routines of one component, whether through destruction of
 * the object or through a shared name.
 */
using Chute.Engine.Core;

namespace Chute.Engine.Tests.Core;

public sealed class RoutineStopTests
{
    private sealed class Looper : Component
    {
        public int ticks;

        /// <summary>
        /// Never ends by itself, so the tick count can stand still only if the routine was stopped.
        /// </summary>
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
        world.Step(TestWorld.Dt);
        // Read after the step that carries out the destruction, so that only ticks from routines
        // still alive afterwards would change it.
        int ticks = looper.ticks;
        world.Step(3, TestWorld.Dt);

        Assert.Equal(ticks, looper.ticks);
    }

    [Fact]
    public void Stopping_by_name_stops_every_routine_of_that_name()
    {
        using var world = TestWorld.Create();
        var looper = world.AddObject<Looper>("Looper");
        var a1 = looper.StartCoroutine(looper.Loop(), "a");
        var a2 = looper.StartCoroutine(looper.Loop(), "a");
        // A third routine under another name shows that the stop is limited to the name given.
        var b = looper.StartCoroutine(looper.Loop(), "b");

        looper.StopCoroutine("a");

        Assert.False(a1.IsRunning);
        Assert.False(a2.IsRunning);
        Assert.True(b.IsRunning);
    }
}
