namespace Chute.Bench;

/// <summary>
/// One measured operation. The harness calls <see cref="Setup"/> once, then <see cref="Run"/> many times, and reports the
/// median time and the bytes allocated per operation. Add a benchmark by adding a class; the harness finds it.
/// </summary>
public abstract class Benchmark
{
    /// <summary>Shown in the report, e.g. "engine/frame 1000 objects".</summary>
    public abstract string Name { get; }

    /// <summary>Operations one <see cref="Run"/> performs (a run of 100 queries reports per query).</summary>
    public virtual int OperationsPerRun => 1;

    /// <summary>
    /// For a benchmark whose state moves on with every run (a race goes on down the slide): warm up for this many runs
    /// and time this many runs per sample, instead of for a time, so every process measures the same stretch of it.
    /// Null: warm up until the runs stop getting faster and size the samples by time.
    /// </summary>
    public virtual (int WarmUpRuns, int RunsPerSample)? FixedRuns => null;

    /// <summary>Runs once before any measurement; warm caches and reach steady state here.</summary>
    public virtual void Setup() { }

    public abstract void Run();

    public virtual void Cleanup() { }
}
