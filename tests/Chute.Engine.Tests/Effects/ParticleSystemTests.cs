/*
 * Steps ParticleSystem components inside a throwaway World and checks births, deaths, cycles,
 * stopping, simulation space and heap use through their public counters. The usual path is to
 * create a world, configure the component, advance with StepSeconds or world.Step, then assert.
 * Configuration comes before the first step because a burst set for time 0 is born in that step.
 * The allocation tests run the same path once beforehand, so that one-time costs such as JIT
 * compilation stay out of the bytes they count.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The burst at time 0 is the only source of births, since the rate is zero, so the expected
    /// count is exactly the burst size until the lifetime runs out. Zero start speed gives
    /// particles no motion of their own. The default duration of 5 outlasts the tests that do not
    /// pass one.
    /// </summary>
    private static ParticleSystem OneShot(World world, int burst, float lifetime, float duration = 5f)
    {
        var ps = world.AddObject<ParticleSystem>("fx");
        ps.loop = false;
        ps.duration = duration;
        ps.rateOverTime = 0f;
        ps.startLifetime = lifetime;
        ps.startSpeed = 0f;
        ps.bursts = [new ParticleBurst(0f, burst)];
        return ps;
    }

    /// <summary>
    /// Rounds to the nearest whole frame, because a quotient such as 0.9 / Dt can fall just below
    /// an integer and a bare cast would then lose a frame. The time simulated is a multiple of Dt,
    /// not exactly the seconds asked for.
    /// </summary>
    private static void StepSeconds(World world, float seconds)
    {
        int frames = (int)MathF.Round(seconds / TestWorld.Dt);
        world.Step(frames, TestWorld.Dt);
    }

    [Fact]
    public void Burst_particles_die_at_their_lifetime_and_a_one_shot_stops_playing_after_its_cycle()
    {
        using var world = TestWorld.Create();
        var ps = OneShot(world, burst: 12, lifetime: 1f, duration: 2f);

        world.Step(TestWorld.Dt);
        Assert.Equal(12, ps.particleCount);
        // Age is now about 0.9 s plus one frame, still under the lifetime of 1. The next 0.2 s
        // carries it past 1.1, so all twelve die while the 2 s cycle is still running, which is
        // why isPlaying stays true there.
        StepSeconds(world, 0.9f);
        Assert.Equal(12, ps.particleCount);
        StepSeconds(world, 0.2f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);

        // About 2.1 s have passed, beyond the duration of 2, and no particle is left to keep the
        // system alive.
        StepSeconds(world, 1f);
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Live_particles_never_exceed_max_particles()
    {
        using var world = TestWorld.Create();
        var ps = world.AddObject<ParticleSystem>("fx");
        ps.rateOverTime = 1000f;
        ps.startLifetime = 10f;
        ps.maxParticles = 50;
        // The burst alone is ten times the cap and the rate offers another 1000 in the second
        // simulated. With a lifetime of 10 nothing dies to make room, so the count has to sit
        // exactly at 50.
        ps.bursts = [new ParticleBurst(0f, 500)];

        StepSeconds(world, 1f);

        Assert.Equal(50, ps.particleCount);
        Assert.Equal(50, ps.Particles.Length);
    }

    [Fact]
    public void Particles_born_early_live_on_while_a_busy_system_takes_more_room_up_to_its_maximum()
    {
        using var world = TestWorld.Create();
        var ps = world.AddObject<ParticleSystem>("fx");
        // At 400 a second, half a second gives about 200 births, below the cap of 300. A full
        // second would give 400, so the second half ends at the cap. No particle reaches its
        // lifetime of 10 meanwhile.
        ps.rateOverTime = 400f;
        ps.startLifetime = 10f;
        ps.maxParticles = 300;

        StepSeconds(world, 0.5f);
        int midway = ps.particleCount;
        float oldest = 0f;
        foreach (var p in ps.Particles) oldest = MathF.Max(oldest, p.age);
        StepSeconds(world, 0.5f);

        Assert.InRange(midway, 195, 205);
        Assert.InRange(oldest, 0.45f, 0.5f);
        Assert.Equal(300, ps.particleCount);
        float oldestLater = 0f;
        foreach (var p in ps.Particles) oldestLater = MathF.Max(oldestLater, p.age);
        // The first particles must have aged by the whole second. Losing them when storage grows,
        // or replacing them with newer ones at the cap, would pull the greatest age below 0.95.
        Assert.InRange(oldestLater, 0.95f, 1f);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_every_cycle_and_emits_its_rate_over_time()
    {
        using var world = TestWorld.Create();
        var bursty = world.AddObject<ParticleSystem>("bursts");
        bursty.duration = 1f;
        bursty.rateOverTime = 0f;
        bursty.startLifetime = 100f;
        // Bursts fall at 0.5, 1.5 and 2.5 s within the 2.75 s stepped, so 3 × 5 = 15 particles,
        // none of which die with a lifetime of 100. Looping is left at its default, on which this
        // count depends.
        bursty.bursts = [new ParticleBurst(0.5f, 5)];
        var steady = world.AddObject<ParticleSystem>("rate");
        steady.rateOverTime = 20f;
        steady.startLifetime = 100f;

        // Ending a quarter second after the third burst keeps frame rounding from adding or losing
        // one. The steady system makes 20 × 2.75 = 55, with one either way allowed.
        StepSeconds(world, 2.75f);

        Assert.Equal(15, bursty.particleCount);
        Assert.InRange(steady.particleCount, 54, 56);
    }

    [Theory]
    [InlineData(ParticleStopBehavior.StopEmitting, 8)]
    [InlineData(ParticleStopBehavior.StopEmittingAndClear, 0)]
    public void Stop_ends_births_and_clears_only_when_asked(ParticleStopBehavior behaviour, int leftAfterStop)
    {
        using var world = TestWorld.Create();
        var ps = OneShot(world, burst: 8, lifetime: 1f);
        // The rate would go on adding births if Stop failed to end them. The cap of 8 is already
        // filled by the burst, so the count at the stop is exact.
        ps.rateOverTime = 30f;
        ps.maxParticles = 8;
        world.Step(TestWorld.Dt);

        ps.Stop(true, behaviour);

        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.Equal(leftAfterStop, ps.particleCount);
        // Raising the cap opens room for births. An unchanged count now proves that emission has
        // ended, not merely that the system was full.
        ps.maxParticles = 100;
        StepSeconds(world, 0.5f);
        Assert.Equal(leftAfterStop, ps.particleCount);
        // The survivors are now more than 1.1 s old, past their lifetime of 1. Particles left by
        // StopEmitting still age and die, and only then is the system checked to be stopped.
        StepSeconds(world, 0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Stop_and_clear_with_children_reaches_child_systems_and_play_restarts_them()
    {
        using var world = TestWorld.Create();
        var parent = OneShot(world, burst: 4, lifetime: 5f);
        var child = parent.gameObject.CreateChild("spark").AddComponent<ParticleSystem>();
        child.rateOverTime = 0f;
        child.startLifetime = 5f;
        child.bursts = [new ParticleBurst(0f, 3)];
        world.Step(TestWorld.Dt);
        Assert.Equal(3, child.particleCount);

        // With false as first argument only the parent is stopped, so the child keeps both its
        // state and its three particles.
        parent.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(child.isPlaying);
        Assert.Equal(3, child.particleCount);

        parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(child.isPlaying);
        Assert.Equal(0, child.particleCount);

        // Play without arguments reaches the child as well and starts both cycles from the
        // beginning, so the bursts at time 0 fire again. The counts are exact because the stops
        // above cleared the old particles.
        parent.Play();
        world.Step(TestWorld.Dt);
        Assert.True(parent.isPlaying && child.isPlaying);
        Assert.Equal(4, parent.particleCount);
        Assert.Equal(3, child.particleCount);
    }

    [Fact]
    public void Play_while_emitting_carries_on_and_clear_keeps_playing()
    {
        using var world = TestWorld.Create();
        var ps = world.AddObject<ParticleSystem>("fx");
        // The cycle is longer than the test, so time cannot wrap, and the lifetime of 100 means
        // only Clear can empty the system. The rate stays at its default, which must be above zero
        // for the last assertion.
        ps.duration = 10f;
        ps.startLifetime = 100f;
        StepSeconds(world, 1f);
        float cycleTime = ps.time;

        ps.Play();
        // A restart would have put time back to the start of the cycle.
        Assert.Equal(cycleTime, ps.time);

        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        StepSeconds(world, 0.5f);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void Play_on_awake_off_waits_for_play()
    {
        using var world = TestWorld.Create();
        var obj = world.CreateObject("fx");
        // The object is inactive while the component is added, so playOnAwake is already false
        // when activation wakes it. On an active object the system could start before the flag was
        // set.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        obj.SetActive(true);
        StepSeconds(world, 1f);

        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_and_local_ones_follow_it()
    {
        using var world = TestWorld.Create();
        var worldSpace = OneShot(world, burst: 1, lifetime: 5f);
        worldSpace.simulationSpace = ParticleSimulationSpace.World;
        // A zero radius puts the birth point on the emitter itself. With no start speed either,
        // the particle's X shows nothing but the emitter's movement.
        worldSpace.shape.radius = 0f;
        var local = OneShot(world, burst: 1, lifetime: 5f);
        local.shape.radius = 0f;
        world.Step(TestWorld.Dt);

        worldSpace.transform.position = new Vector3(10f, 0f, 0f);
        local.transform.position = new Vector3(10f, 0f, 0f);
        world.Step(TestWorld.Dt);

        // SimulationToWorld brings both positions into world space before comparing. The local
        // particle is stored near 0 and gains the emitter's 10, while the world-space one keeps
        // the place where it was born.
        Assert.Equal(0f, Vector3.Transform(worldSpace.Particles[0].position, worldSpace.SimulationToWorld).X, 3);
        Assert.Equal(10f, Vector3.Transform(local.Particles[0].position, local.SimulationToWorld).X, 3);
    }

    [Fact]
    public void Gravity_speed_and_over_life_curves_shape_each_particle()
    {
        using var world = TestWorld.Create();
        var ps = OneShot(world, burst: 1, lifetime: 2f);
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Zero angle and radius leave one direction, +z, and one birth point, so the start speed
        // of 4 appears whole in velocity.Z.
        ps.shape.angle = 0f;
        ps.shape.radius = 0f;
        ps.startSpeed = 4f;
        ps.gravityModifier = 1f;
        ps.startSize = 2f;
        ps.startColor = Color.Red;
        ps.sizeOverLifetime = FloatCurve.Linear(1f, 0f);
        ps.colorOverLifetime = ColorGradient.FadeOut(Color.White);
        world.Step(TestWorld.Dt);

        StepSeconds(world, 1f);

        // The particle is about halfway through its 2 s life: size is 2 × 0.5 = 1, alpha about
        // 0.5, Z about 4 × 1 s, and falling speed one second of 9.81. The ranges absorb the extra
        // frame and the stepwise integration.
        var p = ps.Particles[0];
        Assert.InRange(p.velocity.Z, 3.99f, 4.01f);
        Assert.InRange(p.velocity.Y, -9.81f * 1.02f, -9.81f * 0.98f);
        Assert.InRange(p.position.Z, 3.9f, 4.1f);
        Assert.InRange(p.size, 0.95f, 1.05f);
        Assert.Equal(1f, p.color.r);
        Assert.InRange(p.color.a, 0.47f, 0.53f);
    }

    [Fact]
    public void A_system_and_the_systems_below_it_stop_and_play_together_without_allocating_the_first_time() =>
        Assert.Equal(0, TestWorld.FewestBytesOverFreshRuns(FirstStopAndPlayOfAFamily));

    /// <summary>
    /// Builds two identical families in one world. The first is stopped and played to run the code
    /// once, and the second is measured on its own first stop and play, so anything set up per
    /// system would show in the count.
    /// </summary>
    private static long FirstStopAndPlayOfAFamily()
    {
        using var world = TestWorld.Create();
        (ParticleSystem Parent, ParticleSystem Child, ParticleSystem Hidden) Family()
        {
            var parent = world.AddObject<ParticleSystem>("sparks");
            var child = world.AddObject<ParticleSystem>("glow");
            child.transform.SetParent(parent.transform, false);
            var hidden = world.AddObject<ParticleSystem>("embers");
            hidden.transform.SetParent(child.transform, false);
            // The grandchild is inactive, so the calls on the parent have to pass through the
            // hierarchy to a hidden object too.
            hidden.gameObject.SetActive(false);
            return (parent, child, hidden);
        }
        var warm = Family();
        var fresh = Family();
        world.Step(TestWorld.Dt);
        warm.Parent.Stop();
        warm.Parent.Play();

        // A spark's first stop in mid-race: nothing gathered into a list of its own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fresh.Parent.Stop();
        // Kept in a local and asserted after the measurement, so that the assertion's own work is
        // not counted.
        bool stopped = !fresh.Parent.isPlaying && !fresh.Child.isPlaying && !fresh.Hidden.isPlaying;
        fresh.Parent.Play();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(stopped);
        Assert.True(fresh.Parent.isPlaying && fresh.Child.isPlaying && fresh.Hidden.isPlaying);
        return allocated;
    }

    [Fact]
    public void A_playing_system_allocates_nothing_per_frame()
    {
        using var world = TestWorld.Create();
        var ps = world.AddObject<ParticleSystem>("fx");
        ps.rateOverTime = 200f;
        ps.startLifetime = 0.5f;
        ps.gravityModifier = 1f;
        ps.bursts = [new ParticleBurst(0.1f, 20)];
        ps.sizeOverLifetime = FloatCurve.Linear(1f, 0f);
        ps.colorOverLifetime = ColorGradient.FadeOut(Color.White);
        // Two seconds are four lifetimes, so the live count has settled near 200 × 0.5 = 100 and
        // any growth of storage is over before measuring starts.
        StepSeconds(world, 2f);

        long allocated = TestWorld.FewestBytesAllocated(() => StepSeconds(world, 1f));

        // Rules out a zero that comes only from an idle system.
        Assert.True(ps.particleCount > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Effects_hidden_when_the_scene_loads_first_play_in_mid_race_without_allocating() =>
        Assert.Equal(0, TestWorld.FewestBytesOverFreshRuns(HiddenEffectsFirstShown));

    private static long HiddenEffectsFirstShown()
    {
        using var world = TestWorld.Create();
        var flames = new List<ParticleSystem>();
        var trails = new List<TrailRenderer>();
        // The scene callback builds two identical racers whose flame is inactive and whose trail
        // is not emitting. Both effects therefore exist at load but have shown nothing when the
        // measured part begins.
        world.Scenes.AddToBuild(new SceneDefinition("Race", w =>
        {
            for (int racer = 0; racer < 2; racer++)
            {
                var body = w.CreateObject("racer");
                var fx = w.CreateObject("flame");
                fx.transform.SetParent(body.transform, false);
                var flame = fx.AddComponent<ParticleSystem>();
                flame.rateOverTime = 30f;
                flame.startLifetime = 0.5f;
                var trail = body.AddComponent<TrailRenderer>();
                trail.emitting = false;
                fx.SetActive(false);
                flames.Add(flame);
                trails.Add(trail);
            }
        }));
        world.Scenes.LoadScene(0);
        StepSeconds(world, 1f);

        void Show(int racer)
        {
            flames[racer].gameObject.SetActive(true);
            trails[racer].emitting = true;
            for (int i = 0; i < 10; i++)
            {
                // The trail sits on the body, which moves one unit a frame to give it a path to
                // record. The flame is a child of the body and moves along.
                trails[racer].transform.position += new Vector3(0f, 0f, 1f);
                world.Step(TestWorld.Dt);
            }
        }
        // The first racer's show runs every line once; the second's is the one a race sees.
        Show(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Show(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(flames[1].particleCount > 0 && trails[1].PointCount > 0);
        return allocated;
    }

    [Fact]
    public void A_hidden_copy_made_after_the_scene_loaded_bursts_without_allocating()
    {
        var sparkle = new Prefab("sparkle", root =>
        {
            var fx = root.World.CreateObject("sparks");
            fx.transform.SetParent(root.transform, false);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.loop = false;
            ps.duration = 0.2f;
            ps.rateOverTime = 0f;
            ps.startLifetime = 0.2f;
            ps.bursts = [new ParticleBurst(0f, 24)];
        });
        using var world = TestWorld.WithScene(_ => { });
        var copies = new List<SceneObject>();
        for (int i = 0; i < 2; i++)
        {
            var copy = world.Instantiate(sparkle);
            // Deactivated before any step, so the copy's burst is still to come when it is shown.
            copy.SetActive(false);
            copies.Add(copy);
        }
        world.Step(TestWorld.Dt);

        // The count covers both the activation and the first step, in which the 24 particles are
        // born.
        long Show(int copy)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            copies[copy].SetActive(true);
            world.Step(TestWorld.Dt);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first copy's show runs every line once; the second's is the one a race sees.
        Show(0);
        long allocated = Show(1);

        Assert.Equal(24, copies[1].GetComponentInChildren<ParticleSystem>()!.particleCount);
        Assert.Equal(0, allocated);
    }
}
