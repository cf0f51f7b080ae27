using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Game.Content.Levels;
using Chute.Game.Content.Skins;
using Chute.Game.Race;
using Chute.Game.Rivals;
using Chute.Game.Scenes;

namespace Chute.Bench.Game;

/// <summary>
/// Level 1's race frame with the autopilot flying now and then, grown to <see cref="Racers"/> riders and a slide
/// <see cref="TrackFactor"/> times as long (the course ridden again, lifted so it still ends above the ground): the
/// figures show how the frame's cost grows with each. The harness runs the sizes <c>--racers</c> and <c>--track</c> ask
/// for (lists such as <c>--racers 6,60,600</c>).
/// </summary>
public sealed class ScaledRaceFrame(int racers, int trackFactor) : Benchmark, IWorldBenchmark
{
    public static readonly int[] DefaultRacers = [6, 60, 600];
    public static readonly int[] DefaultTrackFactors = [1, 3];

    private World _world = null!;
    private PathFollower _rider = null!;
    private AIPathFollower[] _rivals = [];
    private ContactCounts _countsAtStart;
    private int _frames;

    public World World => _world;

    public int Racers { get; } = racers;
    public int TrackFactor { get; } = trackFactor;

    public override string Name => $"race/scaled frame, {Racers} racers, track x{TrackFactor}";

    // The crowd's cost moves with the race, so every size and every process times the same frames of a fresh race:
    // 1,200 in the set-up, 600 more, then 31 samples of 20 frames (about 40 s of race in all).
    public override (int WarmUpRuns, int RunsPerSample)? FixedRuns => (600, 20);

    /// <summary>Per frame, over the runs since set-up: what the contact search did (set when the benchmark is cleaned up).</summary>
    public string ContactsPerFrame { get; private set; } = "";

    /// <summary>The sizes the harness runs: every racer count on the plain track, and the plain count on longer ones.</summary>
    public static IEnumerable<ScaledRaceFrame> Sizes(IReadOnlyList<int> racerCounts, IReadOnlyList<int> trackFactors)
    {
        foreach (int n in racerCounts) yield return new ScaledRaceFrame(n, 1);
        foreach (int k in trackFactors)
            if (k != 1) yield return new ScaledRaceFrame(racerCounts.Count > 0 ? racerCounts[0] : 6, k);
    }

    public override void Setup()
    {
        var level = Grow(LevelFiles.Load(Path.Combine(LevelFiles.DefaultFolder, "level-01.json")), Racers, TrackFactor);
        // The JIT's optimising tier warms on a race of its own, for a time, until the frames stop getting faster; the
        // race timed afterwards is a fresh one, so every process times the same stretch of it.
        Start(level);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = double.MaxValue;
        for (int round = 0; round < 40 && clock.Elapsed.TotalSeconds < 10; round++)
        {
            var lap = System.Diagnostics.Stopwatch.StartNew();
            int frames = 0;
            while (lap.Elapsed.TotalSeconds < 0.25) { Run(); frames++; }
            double now = lap.Elapsed.TotalSeconds / frames;
            if (clock.Elapsed.TotalSeconds > 1 && now > last * 0.95) break;
            last = Math.Min(last, now);
        }
        _world.Dispose();
        Start(level);
        for (int i = 0; i < 60 * 20; i++) Run();
        _countsAtStart = _world.Physics.Counts;
        _frames = 0;
    }

    private void Start(LevelFile level)
    {
        _world = new World(new WorldOptions { Seed = 3 });
        int index = _world.Scenes.AddToBuild(LevelScene.Definition(level, () => SkinCatalogue.Default,
            (container, name) => SkinModels.BuildNamed(container, SkinCatalogue.Default, name)));
        _world.InputSource = new AutoPilot(null, 3);
        _world.Scenes.LoadScene(index);
        _world.Step(1f / 60f);
        _rider = _world.FindObjectOfType<PathFollower>()!;
        _rivals = _world.FindObjectsOfType<AIPathFollower>();
        if (_rivals.Length != Racers - 1) throw new InvalidOperationException($"{_rivals.Length + 1} racers built, {Racers} asked for");
        // An endless race, as in the level 1 frame benchmark.
        _world.FindObjectOfType<Finish>()!.GetComponent<BoxCollider>()!.enabled = false;
    }

    public override void Run()
    {
        _frames++;
        _world.Step(1f / 60f);
        float end = _rider.racePath!.path.length - 120f;
        if (_rider.onPath && _rider.distanceTravelled > end) _rider.distanceTravelled = _rider.startDistance;
        foreach (var rival in _rivals)
            if (rival.onPath && rival.distanceTravelled > end) rival.distanceTravelled = rival.startDistance;
    }

    public override void Cleanup()
    {
        var c = _world.Physics.Counts - _countsAtStart;
        double f = Math.Max(_frames, 1);
        ContactsPerFrame = $"{c.Searches / f:0} searches, {c.Candidates / f:0} candidates, {c.OverlapTests / f:0} overlap tests, " +
            $"{c.Overlaps / f:0.#} overlaps ({c.Overlaps / f / Racers:0.00} a racer), {c.SolvedContacts / f:0.#} solver contacts";
        _world.Dispose();
    }

    /// <summary>
    /// The level with <paramref name="racers"/> riders (the rivals' starts repeated in rows further down the slide) and
    /// its course laid <paramref name="factor"/> times end to end.
    /// </summary>
    internal static LevelFile Grow(LevelFile level, int racers, int factor)
    {
        var rivals = level.racers.rivals;
        var grown = new List<RacerStart>();
        // The rows spread over the course (as a field strung out along a real race), up to 12 units apart.
        float length = new VertexPath(new BezierPath(level.AllMarkers())).length * Math.Max(1, factor);
        int rows = Math.Max(1, (racers - 1 + rivals.Count - 1) / rivals.Count);
        float spacing = Math.Clamp((length - 400f) / rows, 3f, 12f);
        for (int i = 0; i < racers - 1; i++)
        {
            var template = rivals[i % rivals.Count];
            int row = i / rivals.Count;
            grown.Add(new RacerStart
            {
                startDistance = template.startDistance + spacing * row,
                deviation = template.deviation,
                MaxSpeed = template.MaxSpeed,
                speed = template.speed,
                acclearionRate = template.acclearionRate,
            });
        }
        level.racers.rivals = grown;
        if (factor <= 1) return level;

        var first = level.pieces[0].markers[0];
        var lastPiece = level.pieces[^1].markers;
        var last = lastPiece[^1];
        // One lap's displacement, plus one marker step so the copies do not share a point.
        var step = Minus(lastPiece[^1], lastPiece[^2]);
        var lap = Plus(Minus(last, first), step);
        var lift = new[] { 0f, -lap[1] * (factor - 1), 0f };
        var pieces = new List<TrackPiece>();
        for (int k = 0; k < factor; k++)
        {
            var shift = Plus(Scale(lap, k), lift);
            foreach (var piece in level.pieces)
                pieces.Add(new TrackPiece { name = piece.name + " " + k, markers = piece.markers.Select(m => Plus(m, shift)).ToList() });
        }
        var finishShift = Plus(Scale(lap, factor - 1), lift);
        level.finish.markers = level.finish.markers.Select(m => Plus(m, finishShift)).ToList();
        level.finish.slots = level.finish.slots.Select(m => Plus(m, finishShift)).ToList();
        level.pieces = pieces;
        return level;
    }

    private static float[] Plus(float[] a, float[] b) => [a[0] + b[0], a[1] + b[1], a[2] + b[2]];
    private static float[] Minus(float[] a, float[] b) => [a[0] - b[0], a[1] - b[1], a[2] - b[2]];
    private static float[] Scale(float[] a, float s) => [a[0] * s, a[1] * s, a[2] * s];
}
