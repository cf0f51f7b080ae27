/*
 * Checks coroutines whose bodies are reused instead of allocated for every run. Pulser.Fire takes
 * a Pulse from the spares stack, fills it in and starts it, and the body goes back on the stack
 * when the run finishes, is stopped or loses its owner. The fired and ended counters tell these
 * outcomes apart. Allocation tests do their setup first, then compare the thread's allocated bytes
 * before and after the measured calls.
 */
using Chute.Engine.Core;

namespace Chute.Engine.Tests.Core;

public sealed class PooledRoutineTests
{
    private sealed class Pulser : Component
    {
        public Stack<Pulse> spares = new();
        public int fired;
        public int ended;

        /// <summary>
        /// For must run on every take, because a reused body still holds the owner and wait of its
        /// last run. The name is what lets StopCoroutine("pulse") find the run.
        /// </summary>
        public void Fire(float seconds) => StartPooledCoroutine(Pulse.Take(spares).For(this, seconds), "pulse");

        /// <summary>
        /// Does the same work as Pulse in the form of an ordinary iterator, as the yardstick for
        /// its timing.
        /// </summary>
        public IEnumerator<object?> AsIterator(float seconds)
        {
            fired++;
            yield return new WaitForSeconds(seconds);
            ended++;
        }
    }

    private sealed class Pulse : ReusableRoutine<Pulse>
    {
        private Pulser _owner = null!;
        private float _seconds;

        public Pulse For(Pulser owner, float seconds)
        {
            _owner = owner;
            _seconds = seconds;
            return this;
        }

        /// <summary>
        /// A hand-written form of AsIterator: state 0 is the code before the wait and state 1 the
        /// code after it. A reused body has to begin at 0 again, or a second run would skip the
        /// fired count.
        /// </summary>
        public override bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    _owner.fired++;
                    Current = Seconds(_seconds);
                    // Moving on before returning makes the next call, once the wait is over, enter
                    // the finishing step.
                    state = 1;
                    return true;
                case 1:
                    _owner.ended++;
                    state = 2;
                    return false;
                default:
                    return false;
            }
        }
    }

    [Fact]
    public void A_reusable_body_resumes_on_the_same_frame_as_the_iterator_it_replaces()
    {
        using var world = TestWorld.Create();
        var pooled = world.AddObject<Pulser>("Pooled");
        var iterator = world.AddObject<Pulser>("Iterator");
        world.Step(TestWorld.Dt);

        pooled.Fire(0.25f);
        iterator.StartCoroutine(iterator.AsIterator(0.25f));
        // The first step runs inside the starting call, before any frame, so fired is already 1.
        Assert.Equal((1, 0), (pooled.fired, pooled.ended));
        for (int frame = 0; frame < 30; frame++)
        {
            world.Step(TestWorld.Dt);
            // Compared on every frame, so a body that resumes even one frame early or late fails,
            // not just one that never ends.
            Assert.Equal(iterator.ended, pooled.ended);
        }
        Assert.Equal(1, pooled.ended);
        Assert.Single(pooled.spares);
    }

    [Fact]
    public void Overlapping_runs_get_bodies_of_their_own_and_warm_runs_allocate_nothing()
    {
        using var world = TestWorld.Create();
        var pulser = world.AddObject<Pulser>("Pulser");
        world.Step(TestWorld.Dt);

        void Burst()
        {
            pulser.Fire(0.1f);
            pulser.Fire(0.1f);
            pulser.Fire(0.1f);
            // Twelve frames outlast the 0.1 s waits, so the three bodies are back on the stack
            // before the next burst.
            world.Step(12, TestWorld.Dt);
        }

        // This run, outside the measurement, fills the stack with three bodies. Later bursts can
        // then take what they need from it.
        Burst();
        Assert.Equal((3, 3), (pulser.fired, pulser.ended));
        Assert.Equal(3, pulser.spares.Count);
        // A body handed back twice would keep the count up but appear as a duplicate, and two runs
        // could later share it.
        Assert.Equal(3, pulser.spares.Distinct().Count());
        Assert.Equal(0, TestWorld.FewestBytesAllocated(Burst));
        Assert.Equal(3, pulser.spares.Count);
    }

    [Fact]
    public void A_stopped_run_gives_its_body_back_without_finishing_it()
    {
        using var world = TestWorld.Create();
        var pulser = world.AddObject<Pulser>("Pulser");
        world.Step(TestWorld.Dt);

        pulser.Fire(1f);
        pulser.StopCoroutine("pulse");
        Assert.Single(pulser.spares);
        // Ninety frames go well past the 1 s wait, so a run that was still alive would have raised
        // ended.
        world.Step(90, TestWorld.Dt);
        Assert.Equal((1, 0), (pulser.fired, pulser.ended));

        // The body and routine are used again, and the stopped run does not come back through them.
        pulser.Fire(0.1f);
        // An empty stack shows that the returned body was taken again rather than a new one made.
        Assert.Empty(pulser.spares);
        world.Step(12, TestWorld.Dt);
        Assert.Equal((2, 1), (pulser.fired, pulser.ended));

        pulser.Fire(1f);
        world.Destroy(pulser.gameObject);
        world.Step(90, TestWorld.Dt);
        Assert.Equal((3, 1), (pulser.fired, pulser.ended));
        // Destroying the owner also returns the body, again without counting an end.
        Assert.Single(pulser.spares);
    }

    [Fact]
    public void A_loaded_scene_meets_a_new_high_of_routines_and_delayed_calls_without_allocating() =>
        Assert.Equal(0, TestWorld.FewestBytesOverFreshRuns(NewHighOfRoutines));

    private static long NewHighOfRoutines()
    {
        Pulser pulser = null!;
        using var world = TestWorld.WithScene(w => pulser = w.AddObject<Pulser>("Pulser"));
        const int high = 40;
        var bodies = new Hold[high];
        // Bodies and the delegate are made before measuring, so only what the world itself
        // allocates for 40 routines and 40 delayed calls is counted.
        for (int i = 0; i < high; i++) bodies[i] = new Hold();
        Action nothing = () => { };

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < high; i++)
        {
            world.Routines.Start(world.Routines.Rent(pulser, bodies[i], null));
            world.Tweens.DelayedCall(1f, nothing);
        }
        // Read before the asserts, which may allocate themselves. The counter covers the current
        // thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(high, world.Routines.Count);
        Assert.Equal(high, world.Tweens.Count);
        return allocated;
    }

    [Fact]
    public void A_component_with_spares_made_ahead_runs_its_first_routines_without_allocating() =>
        Assert.Equal(0, TestWorld.FewestBytesOverFreshRuns(FirstRoutinesOnSpares));

    private static long FirstRoutinesOnSpares()
    {
        Pulser pulser = null!;
        using var world = TestWorld.WithScene(w =>
        {
            pulser = w.AddObject<Pulser>("Pulser");
            // Two spares match the two Fire calls below, which overlap; a third run at the same
            // time would find the stack empty.
            pulser.spares = Pulse.Spares(2);
        });

        long before = GC.GetAllocatedBytesForCurrentThread();
        pulser.Fire(0.25f);
        pulser.Fire(0.5f);
        // Forty frames cover the longer wait of 0.5 s, so the measurement includes resuming,
        // finishing and handing back the bodies.
        for (int frame = 0; frame < 40; frame++) world.Step(TestWorld.Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((2, 2), (pulser.fired, pulser.ended));
        Assert.Equal(2, pulser.spares.Count);
        return allocated;
    }

    /// <summary>A body that waits a frame at a time, for ever.</summary>
    private sealed class Hold : IEnumerator<object?>
    {
        public object? Current => null;

        object? System.Collections.IEnumerator.Current => null;

        /// <summary>
        /// Never finishes, so the routine count stays at its peak until it is checked.
        /// </summary>
        public bool MoveNext() => true;

        public void Reset() { }

        public void Dispose() { }
    }
}
