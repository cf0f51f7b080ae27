using System.Diagnostics;
using Chute.Bench;

// Usage: dotnet run -c Release --project bench/Chute.Bench [-- name-filter ...]
//        dotnet run -c Release --project bench/Chute.Bench -- --trace-alloc name-filter [runs]
// Prints, per benchmark, the median time per operation over several samples and the managed bytes allocated per operation.
// With --trace-alloc, runs the matching benchmarks and shows which frame stages allocate and which types.
bool trace = args.Contains("--trace-alloc");
int traceRuns = args.Select(a => int.TryParse(a, out int n) ? n : 0).FirstOrDefault(n => n > 0, 20_000);
var filters = args.Where(a => !a.StartsWith('-') && !int.TryParse(a, out _)).ToArray();
bool quick = args.Contains("--quick");
var benchmarks = typeof(Benchmark).Assembly.GetTypes()
    .Where(t => !t.IsAbstract && typeof(Benchmark).IsAssignableFrom(t))
    .Select(t => (Benchmark)Activator.CreateInstance(t)!)
    .Where(b => filters.Length == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (trace)
{
    foreach (var b in benchmarks) AllocationTrace.Run(b, traceRuns);
    return;
}

#if DEBUG
Console.WriteLine("warning: a Debug build; run with -c Release for figures worth reporting.");
#endif
Console.WriteLine($"{"benchmark",-52} {"median/op",14} {"p99/op",14} {"alloc B/op",12}");
foreach (var b in benchmarks)
{
    var result = Harness.Measure(b, quick);
    Console.WriteLine($"{b.Name,-52} {Harness.Format(result.MedianNs),14} {Harness.Format(result.P99Ns),14} {result.BytesPerOp,12:0.##}");
}

internal static class Harness
{
    public readonly record struct Result(double MedianNs, double P99Ns, double BytesPerOp);

    public static Result Measure(Benchmark b, bool quick)
    {
        b.Setup();
        try
        {
            // Warm up (JIT tiers, caches) for at least 0.3 s.
            var warm = Stopwatch.StartNew();
            int runsPerSample = 1;
            while (warm.Elapsed.TotalSeconds < (quick ? 0.05 : 0.3)) b.Run();

            // Pick a sample size that takes about 10 ms.
            var probe = Stopwatch.StartNew();
            b.Run();
            double oneRun = Math.Max(probe.Elapsed.TotalMilliseconds, 1e-4);
            runsPerSample = (int)Math.Clamp(10.0 / oneRun, 1, 1_000_000);

            int samples = quick ? 5 : 31;
            var perOp = new double[samples];
            long allocated = 0;
            for (int s = 0; s < samples; s++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < runsPerSample; i++) b.Run();
                long t1 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                perOp[s] = (t1 - t0) * (1e9 / Stopwatch.Frequency) / runsPerSample / b.OperationsPerRun;
            }
            Array.Sort(perOp);
            double bytes = (double)allocated / samples / runsPerSample / b.OperationsPerRun;
            return new Result(perOp[samples / 2], perOp[Math.Min(samples - 1, (int)Math.Ceiling(samples * 0.99) - 1)], bytes);
        }
        finally
        {
            b.Cleanup();
        }
    }

    public static string Format(double ns) => ns switch
    {
        < 1e3 => $"{ns:0.0} ns",
        < 1e6 => $"{ns / 1e3:0.00} µs",
        _ => $"{ns / 1e6:0.00} ms",
    };
}

