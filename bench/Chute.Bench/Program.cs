using System.Diagnostics;
using Chute.Bench;
using Chute.Bench.Game;

// Usage: dotnet run -c Release --project bench/Chute.Bench [-- name-filter ...] [--quick] [--racers 6,60,600] [--track 1,3]
//        dotnet run -c Release --project bench/Chute.Bench -- --trace-alloc [--runs N] name-filter ...
// Prints, per benchmark, the median time per operation over several samples, the managed bytes allocated per operation
// and the full (gen-2) collections per operation. The runtime settings are the game's (LOH threshold, workstation GC).
// --quick takes few, short samples (a smoke run: every benchmark still sets up and runs). --racers and --track choose the
// sizes of the scaled race frame: riders in the race, and how many times the course is laid end to end.
// --trace-alloc runs the matching benchmarks N times (20,000 unless --runs says) and shows which frame stages allocate
// and which types, instead of timing them.
var filters = new List<string>();
bool quick = false;
bool trace = false;
int traceRuns = 20_000;
int[] racers = ScaledRaceFrame.DefaultRacers, tracks = ScaledRaceFrame.DefaultTrackFactors;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--quick": quick = true; break;
        case "--trace-alloc": trace = true; break;
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0: traceRuns = n; i++; break;
        case "--racers" when i + 1 < args.Length && Sizes(args[i + 1]) is { } r: racers = r; i++; break;
        case "--track" when i + 1 < args.Length && Sizes(args[i + 1]) is { } t: tracks = t; i++; break;
        case var a when a.StartsWith('-'):
            Console.Error.WriteLine($"chute-bench: unknown option or bad value: {a} (sizes are whole numbers from 1, e.g. --racers 6,60)");
            return 2;
        default: filters.Add(args[i]); break;
    }
}
var benchmarks = typeof(Benchmark).Assembly.GetTypes()
    .Where(t => !t.IsAbstract && typeof(Benchmark).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
    .Select(t => (Benchmark)Activator.CreateInstance(t)!)
    .Concat(ScaledRaceFrame.Sizes(racers, tracks))
    .Where(b => filters.Count == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (trace)
{
    foreach (var b in benchmarks) AllocationTrace.Run(b, traceRuns);
    return 0;
}

#if DEBUG
Console.WriteLine("warning: a Debug build; run with -c Release for figures worth reporting.");
#endif
Console.WriteLine($"{"benchmark",-52} {"median/op",14} {"p99/op",14} {"alloc B/op",12} {"gen2/op",8}");
var scaled = new List<(ScaledRaceFrame Size, double MedianNs)>();
foreach (var b in benchmarks)
{
    var result = Harness.Measure(b, quick);
    Console.WriteLine($"{b.Name,-52} {Harness.Format(result.MedianNs),14} {Harness.Format(result.P99Ns),14} {result.BytesPerOp,12:0.##} {result.FullCollectionsPerOp,8:0.###}");
    if (b is ScaledRaceFrame size) scaled.Add((size, result.MedianNs));
    if (b is ISteppedBenchmark stepped) stepped.PrintSteps(quick ? Harness.QuickSamples : Harness.Samples);
}
// How the race frame grows: each size against the smallest race on the plain track.
var baseline = scaled.Where(s => s.Size.TrackFactor == 1).OrderBy(s => s.Size.Racers).FirstOrDefault();
if (baseline.Size != null)
    foreach (var (size, median) in scaled.Where(s => s.Size != baseline.Size).OrderBy(s => s.Size.TrackFactor).ThenBy(s => s.Size.Racers))
        Console.WriteLine($"  {size.Racers} racers, track x{size.TrackFactor}: {median / baseline.MedianNs:0.0}x the frame of {baseline.Size.Racers} racers");
// What the crowd costs the contact search, per frame.
foreach (var (size, _) in scaled.OrderBy(s => s.Size.TrackFactor).ThenBy(s => s.Size.Racers))
    Console.WriteLine($"  {size.Racers} racers, track x{size.TrackFactor}, per frame: {size.ContactsPerFrame}");
return 0;

static int[]? Sizes(string list)
{
    var parts = list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    var sizes = new int[parts.Length];
    for (int i = 0; i < parts.Length; i++)
        if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out sizes[i]) || sizes[i] < 1) return null;
    return sizes.Length > 0 ? sizes : null;
}

internal static class Harness
{
    public const int Samples = 31, QuickSamples = 5;

    /// <summary>The median and 99th percentile time per operation, the bytes allocated and the full (gen-2) collections per operation.</summary>
    public readonly record struct Result(double MedianNs, double P99Ns, double BytesPerOp, double FullCollectionsPerOp);

    public static Result Measure(Benchmark b, bool quick)
    {
        b.Setup();
        try
        {
            // Warm up (JIT tiers, caches) for at least a second, and on while the runs still get faster: the JIT's
            // optimising tier compiles on a background thread, which a busy machine can hold back for seconds.
            int runsPerSample = 1;
            if (b.FixedRuns is { } fixedRuns && !quick)
            {
                for (int i = 0; i < fixedRuns.WarmUpRuns; i++) b.Run();
                runsPerSample = fixedRuns.RunsPerSample;
            }
            else if (quick) WarmFor(b, 0.05);
            else
            {
                double last = WarmFor(b, 1.0);
                for (int round = 0; round < 30; round++)
                {
                    double now = WarmFor(b, 0.15);
                    if (now > last * 0.95) break;
                    last = now;
                }
            }

            if (b.FixedRuns == null || quick)
            {
                // Pick a sample size that takes about 10 ms.
                var probe = Stopwatch.StartNew();
                b.Run();
                double oneRun = Math.Max(probe.Elapsed.TotalMilliseconds, 1e-4);
                runsPerSample = (int)Math.Clamp(10.0 / oneRun, 1, 1_000_000);
            }

            int samples = quick ? QuickSamples : Samples;
            var perOp = new double[samples];
            long allocated = 0;
            int gen2 = GC.CollectionCount(2);
            for (int s = 0; s < samples; s++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < runsPerSample; i++) b.Run();
                long t1 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                perOp[s] = (t1 - t0) * (1e9 / Stopwatch.Frequency) / runsPerSample / b.OperationsPerRun;
            }
            double ops = (double)samples * runsPerSample * b.OperationsPerRun;
            double fullCollections = (GC.CollectionCount(2) - gen2) / ops;
            Array.Sort(perOp);
            double bytes = allocated / ops;
            return new Result(perOp[samples / 2], perOp[Math.Min(samples - 1, (int)Math.Ceiling(samples * 0.99) - 1)], bytes, fullCollections);
        }
        finally
        {
            b.Cleanup();
        }
    }

    /// <summary>Runs <paramref name="b"/> for about <paramref name="seconds"/>; the time per run.</summary>
    private static double WarmFor(Benchmark b, double seconds)
    {
        var clock = Stopwatch.StartNew();
        int runs = 0;
        do
        {
            b.Run();
            runs++;
        }
        while (clock.Elapsed.TotalSeconds < seconds);
        return clock.Elapsed.TotalSeconds / runs;
    }

    public static string Format(double ns) => ns switch
    {
        < 1e3 => $"{ns:0.0} ns",
        < 1e6 => $"{ns / 1e3:0.00} µs",
        _ => $"{ns / 1e6:0.00} ms",
    };
}

