using System.Diagnostics;
using Chute.Engine.Core;
using Chute.Game.Scenes;

namespace Chute.Bench.Game;

/// <summary>A benchmark whose one run is a row of steps worth seeing one by one (the harness prints each step's medians).</summary>
public interface ISteppedBenchmark
{
    /// <summary>Prints the median bytes, full collections and time of each step over the last <paramref name="runs"/> runs.</summary>
    void PrintSteps(int runs);
}

/// <summary>
/// A player's first session: a fresh world (as a new launch builds) loads level 1, then 2, … 12 in order as the player
/// goes on, so every load is a first load and nothing of the level is kept from before. Each load counts the bytes
/// allocated on this thread, the full (gen-2) collections and the time, up to and including the level's first frame;
/// the first step also counts building the world and registering the scenes. The world collects between scenes as the
/// game's does: that collection is counted apart from the ones the collector makes by itself, its time with the load's.
/// Its renderer takes the meshes as the game's do (the window's keeps them on the GPU, a headless run's drops them):
/// the merged stretches' arrays serve one stretch after another and are not held on the heap.
/// </summary>
public sealed class FirstLoadsInOrder : Benchmark, ISteppedBenchmark
{
    /// <summary>Draws nothing and takes every mesh to keep, as the game's hosts do.</summary>
    private sealed class KeepingRenderer : IFrameRenderer
    {
        public void Render(World world) { }

        public bool KeepOnGpu(Chute.Engine.Rendering.Mesh mesh) => true;
    }

    public const int Levels = 12;

    private readonly List<(long Bytes, int FullCollections, double Ms)[]> _runs = [];
    private readonly List<int[]> _switchCollections = [];

    public override string Name => "race/levels 1 to 12 in order, first loads in a fresh world";

    public override int OperationsPerRun => Levels;

    public override void Run()
    {
        var steps = new (long, int, double)[Levels + 1];
        var made = new int[Levels + 1];
        var clock = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int gen2 = GC.CollectionCount(2);
        clock.Start();
        var world = new World(new WorldOptions { Seed = 3, CollectBetweenScenes = true }) { Renderer = new KeepingRenderer() };
        GameScenes.Register(world);
        steps[0] = Since(bytes, gen2, clock);
        try
        {
            for (int level = 1; level <= Levels; level++)
            {
                bytes = GC.GetAllocatedBytesForCurrentThread();
                gen2 = GC.CollectionCount(2);
                int before = world.Scenes.collectionsBetweenScenes;
                clock.Restart();
                world.Scenes.LoadScene(level);
                world.Step(1f / 60f);
                made[level] = world.Scenes.collectionsBetweenScenes - before;
                steps[level] = Since(bytes, gen2 + made[level], clock);
            }
        }
        finally
        {
            world.Dispose();
        }
        _runs.Add(steps);
        _switchCollections.Add(made);
    }

    private static (long, int, double) Since(long bytes, int gen2, Stopwatch clock) =>
        (GC.GetAllocatedBytesForCurrentThread() - bytes, GC.CollectionCount(2) - gen2, clock.Elapsed.TotalMilliseconds);

    public void PrintSteps(int runs)
    {
        // The first run is the one a player's launch sees: the process's own first-use work (static tables, type
        // set-up) lands in it. The later runs show what every fresh world costs once the process is warm.
        var first = _runs[0];
        var last = _runs.Skip(Math.Max(1, _runs.Count - runs)).ToList();
        Console.WriteLine($"  {"per load",-38} {"first run in the process",26}   medians over {last.Count} later runs");
        Console.WriteLine($"  {"",-38} {"MB",8} {"gen2",6} {"ms",8}   {"MB",8} {"gen2",6} {"ms",8}");
        for (int step = 0; step <= Levels; step++)
        {
            string name = step == 0 ? "new world (scenes registered)" : $"level {step}";
            Print(name, first[step], last.Select(r => r[step]).ToList());
        }
        static (long, int, double) WorldAndFirst((long Bytes, int FullCollections, double Ms)[] r) =>
            (r[0].Bytes + r[1].Bytes, r[0].FullCollections + r[1].FullCollections, r[0].Ms + r[1].Ms);
        Print("new world + level 1", WorldAndFirst(first), last.Select(WorldAndFirst).ToList());
        Console.WriteLine($"  full collections in the twelve loads: first run {first.Skip(1).Sum(s => s.FullCollections)}, later runs {string.Join(' ', last.Select(r => r.Skip(1).Sum(s => s.FullCollections)))}");
        var made = _switchCollections.Skip(Math.Max(1, _switchCollections.Count - runs)).ToList();
        Console.WriteLine($"  made between scenes, not counted above: first run {_switchCollections[0].Sum()}, later runs {string.Join(' ', made.Select(m => m.Sum()))}");
    }

    private static void Print(string name, (long Bytes, int FullCollections, double Ms) first, List<(long Bytes, int FullCollections, double Ms)> steps) =>
        Console.WriteLine($"  {name,-38} {first.Bytes / 1e6,8:0.00} {first.FullCollections,6} {first.Ms,8:0.0}   " +
            $"{Median(steps.Select(s => s.Bytes / 1e6)),8:0.00} {Median(steps.Select(s => (double)s.FullCollections)),6:0.#} {Median(steps.Select(s => s.Ms)),8:0.0}");

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
