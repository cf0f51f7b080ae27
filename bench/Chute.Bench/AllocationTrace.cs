using System.Diagnostics.Tracing;
using Chute.Engine.Core;

namespace Chute.Bench;

/// <summary>A benchmark that steps a world, so the allocation trace can watch its frame stages.</summary>
public interface IWorldBenchmark
{
    World World { get; }
}

/// <summary>
/// Where a frame's bytes go: runs a benchmark for a while and adds up the bytes allocated on this thread in each frame
/// stage, and names the types the runtime's allocation sampling caught (one sample about every 100 KB).
/// Usage: dotnet run -c Release --project bench/Chute.Bench -- --trace-alloc name-filter [frames]
/// </summary>
internal static class AllocationTrace
{
    public static void Run(Benchmark b, int runs)
    {
        b.Setup();
        try
        {
            if (b is not IWorldBenchmark { World: var world })
            {
                Console.WriteLine($"{b.Name}: steps no world; tracing the whole run only.");
                Whole(b, runs);
                return;
            }
            var stages = Enum.GetValues<FrameStage>();
            var bytes = new long[stages.Length + 1];
            int current = -1;
            long mark = 0;
            world.Loop.StageTrace = stage =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (current >= 0) bytes[current] += now - mark;
                current = (int)stage;
                mark = GC.GetAllocatedBytesForCurrentThread();
            };
            using var sampler = new AllocationSampler();
            int gen2 = GC.CollectionCount(2);
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < runs; i++)
            {
                current = -1;
                b.Run();
                // The last stage runs until the frame returns, plus whatever the benchmark does around the step.
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (current >= 0) bytes[current] += now - mark;
            }
            long total = GC.GetAllocatedBytesForCurrentThread() - start;
            world.Loop.StageTrace = null;
            gen2 = GC.CollectionCount(2) - gen2;
            Console.WriteLine($"{b.Name}: {runs} runs, {(double)total / runs:0.###} B per run, {gen2} full (gen-2) collections");
            for (int s = 0; s < stages.Length; s++)
                if (bytes[s] != 0) Console.WriteLine($"  {stages[s],-20} {(double)bytes[s] / runs,10:0.###} B per run");
            sampler.Print();
        }
        finally
        {
            b.Cleanup();
        }
    }

    private static void Whole(Benchmark b, int runs)
    {
        using var sampler = new AllocationSampler();
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) b.Run();
        Console.WriteLine($"  {(double)(GC.GetAllocatedBytesForCurrentThread() - start) / runs:0.###} B per run");
        sampler.Print();
    }

    /// <summary>Listens to the runtime's allocation ticks and counts them by type.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly Dictionary<string, int> _types = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            string type = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
            lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
        }

        public void Print()
        {
            Thread.Sleep(500);
            lock (_types)
            {
                if (_types.Count == 0) Console.WriteLine("  no allocation samples (under about 100 KB allocated)");
                foreach (var (type, count) in _types.OrderByDescending(t => t.Value))
                    Console.WriteLine($"  sampled {count,5} × {type}");
            }
        }
    }
}
