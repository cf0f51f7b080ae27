using Chute.Engine.Core;
using Chute.Engine.Logging;

namespace Chute.Engine.Tests;

/// <summary>Builds a fresh world for one test: callbacks that throw fail the test, and the log is kept in memory.</summary>
public static class TestWorld
{
    public const float Dt = 1f / 60f;

    public static World Create(int seed = 1) => Create(out _, seed);

    public static World Create(out MemoryLogSink log, int seed = 1)
    {
        log = new MemoryLogSink();
        var l = new Log();
        l.AddSink(log);
        return new World(new WorldOptions { Seed = seed, Log = l, RethrowCallbackExceptions = true });
    }

    /// <summary>Registers a one-object scene at build index 0 and loads it with one frame.</summary>
    public static World WithScene(Action<World> build, int seed = 1)
    {
        var world = Create(seed);
        world.Scenes.AddToBuild(new SceneDefinition("Test", build));
        world.Scenes.LoadScene(0);
        world.Step(Dt);
        return world;
    }

    /// <summary>
    /// The fewest managed bytes this thread allocated over at least <paramref name="passes"/> runs of
    /// <paramref name="pass"/>. A steady-state allocation shows in every run; the runtime's own one-off work (tiering,
    /// type loads) does not. On a busy machine the optimised code that allocates less can arrive late, so while no run
    /// has come out clean the passes go on for up to two seconds.
    /// </summary>
    public static long FewestBytesAllocated(Action pass, int passes = 3)
    {
        long fewest = long.MaxValue;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < passes || (fewest > 0 && clock.Elapsed < TimeSpan.FromSeconds(2)); i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pass();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    /// <summary>
    /// The fewest bytes over up to <paramref name="runs"/> runs of a whole scenario, each building its own world and
    /// returning what its measured part allocated: for paths taken once per world (a first knock, a list's first new
    /// high). Room the code fails to make shows in every run; what the runtime sets up once per process (a type, a
    /// default comparer), which lands in whichever test first reaches it as the tests run side by side, shows in one.
    /// </summary>
    public static long FewestBytesOverFreshRuns(Func<long> run, int runs = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < runs && fewest > 0; i++) fewest = Math.Min(fewest, run());
        return fewest;
    }

    public static T AddObject<T>(this World world, string name) where T : Component, new() =>
        world.CreateObject(name).AddComponent<T>();
}
