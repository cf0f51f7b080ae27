/*
 * Measures building a long curved path, looking up points, rotations and closest distances on it,
 * and a whole frame in which a camera follows an object along it. BenchSlide makes the course and
 * the query inputs from fixed seeds, so runs can be compared with each other. The lookup
 * benchmarks prepare path and inputs in Setup, and their Run walks all the inputs once, so
 * OperationsPerRun must stay equal to the input count. Results go into a field that Cleanup keeps
 * alive, so the measured work has a visible use.
 */
using System.Numerics;
using Chute.Engine.Cameras;
using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Engine.Rendering;

namespace Chute.Bench.Engine;

/// <summary>A winding, descending 2 km slide of 200 anchors, and query inputs spread along it.</summary>
internal static class BenchSlide
{
    public const int Queries = 1024;

    /// <summary>
    /// Walks a point forward 10 horizontal units per anchor while the heading drifts by up to 25
    /// degrees and the height falls by 0.2 to 1.5. With 200 anchors there are 199 steps, so 1,990
    /// units measured flat. Each pass draws the turn first and the drop second; changing that order
    /// or the seed gives another course and makes old figures incomparable.
    /// </summary>
    public static List<Vector3> Anchors(int count = 200, int seed = 7)
    {
        var random = new GameRandom(seed);
        var anchors = new List<Vector3>(count);
        var p = Vector3.Zero;
        float heading = 0f;
        for (int i = 0; i < count; i++)
        {
            // The point is stored before it moves, so the first anchor is the origin and the last
            // computed move is dropped.
            anchors.Add(p);
            heading += random.Range(-25f, 25f);
            float h = heading * Mathf.Deg2Rad;
            p += new Vector3(MathF.Sin(h) * 10f, random.Range(-1.5f, -0.2f), MathF.Cos(h) * 10f);
        }
        return anchors;
    }

    public static VertexPath Path() => new(new BezierPath(Anchors()));

    /// <summary>
    /// Drawn ahead of the measurement so that random number generation is not part of the timed
    /// loop.
    /// </summary>
    public static float[] Distances(VertexPath path)
    {
        var random = new GameRandom(11);
        var d = new float[Queries];
        for (int i = 0; i < Queries; i++) d[i] = random.Range(0f, path.length);
        return d;
    }

    /// <summary>Points up to <paramref name="spread"/> units from the path: a racer on the track, or one in flight.</summary>
    public static Vector3[] PointsNear(VertexPath path, float spread)
    {
        // The offset is a point in the unit sphere times spread, so it can go in any direction,
        // also below or beside the track. The true closest distance may therefore differ from the
        // one the point was drawn at.
        var random = new GameRandom(13);
        var points = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
            points[i] = path.GetPointAtDistance(random.Range(0f, path.length)) + random.insideUnitSphere * spread;
        return points;
    }
}

public sealed class PathPointAtDistance : Benchmark
{
    private VertexPath _path = null!;
    private float[] _distances = null!;
    private Vector3 _sink;

    public override string Name => "engine/path point at distance (2 km, 200 anchors)";
    public override int OperationsPerRun => BenchSlide.Queries;

    public override void Setup()
    {
        _path = BenchSlide.Path();
        _distances = BenchSlide.Distances(_path);
    }

    public override void Run()
    {
        var sum = Vector3.Zero;
        foreach (float d in _distances) sum += _path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
        _sink = sum;
    }

    public override void Cleanup() => GC.KeepAlive(_sink);
}

public sealed class PathRotationAtDistance : Benchmark
{
    private VertexPath _path = null!;
    private float[] _distances = null!;
    private Quaternion _sink;

    public override string Name => "engine/path rotation at distance (2 km, 200 anchors)";
    public override int OperationsPerRun => BenchSlide.Queries;

    public override void Setup()
    {
        _path = BenchSlide.Path();
        _distances = BenchSlide.Distances(_path);
    }

    public override void Run()
    {
        // Adding quaternions works per component and the sum is no rotation; it only makes each
        // lookup's result count.
        var sum = default(Quaternion);
        foreach (float d in _distances) sum += _path.GetRotationAtDistance(d, EndOfPathInstruction.Loop);
        _sink = sum;
    }

    public override void Cleanup() => GC.KeepAlive(_sink);
}

/// <summary>
/// Shares the whole measurement between its subclasses, which choose only the name and how far
/// points lie from the path. Spread is read once, in Setup, so a value that changed later would
/// have no effect on the points.
/// </summary>
public abstract class PathClosestDistance : Benchmark
{
    private VertexPath _path = null!;
    private Vector3[] _points = null!;
    private float _sink;

    protected abstract float Spread { get; }
    public override int OperationsPerRun => BenchSlide.Queries;

    public override void Setup()
    {
        _path = BenchSlide.Path();
        _points = BenchSlide.PointsNear(_path, Spread);
    }

    public override void Run()
    {
        float sum = 0f;
        foreach (var p in _points) sum += _path.GetClosestDistanceAlongPath(p);
        _sink = sum;
    }

    public override void Cleanup() => GC.KeepAlive(_sink);
}

public sealed class PathClosestDistanceOnTrack : PathClosestDistance
{
    public override string Name => "engine/path closest distance, within 3 units";
    protected override float Spread => 3f;
}

public sealed class PathClosestDistanceInFlight : PathClosestDistance
{
    public override string Name => "engine/path closest distance, within 40 units";
    protected override float Spread => 40f;
}

public sealed class PathBuild : Benchmark
{
    private List<Vector3> _anchors = null!;
    private VertexPath? _sink;

    public override string Name => "engine/path build (2 km, 200 anchors)";

    public override void Setup() => _anchors = BenchSlide.Anchors();

    /// <summary>
    /// Both the curve and its vertex path are built anew on each run; only the anchor list is
    /// reused, so making it is not timed.
    /// </summary>
    public override void Run() => _sink = new VertexPath(new BezierPath(_anchors));

    public override void Cleanup() => GC.KeepAlive(_sink);
}

/// <summary>A frame of a world whose race camera follows a target along the slide, with damping and a shake.</summary>
public sealed class CameraFollowFrame : Benchmark
{
    private sealed class Rider : Component
    {
        public VertexPath Path = null!;
        private float _distance;

        /// <summary>
        /// Moves 40 units per second, about 0.67 per frame at 1/60 s. The distance only grows; past
        /// the end of the slide, the path lookup decides which point and rotation come back.
        /// </summary>
        protected internal override void LateUpdate()
        {
            _distance += 40f * Time.deltaTime;
            transform.SetPositionAndRotation(Path.GetPointAtDistance(_distance), Path.GetRotationAtDistance(_distance));
        }
    }

    private World _world = null!;

    public override string Name => "engine/frame, race camera following a rider";

    public override void Setup()
    {
        _world = new World();
        // Built outside the scene's build callback and captured by it, so the callback only hands
        // over a finished path.
        var path = BenchSlide.Path();
        _world.Scenes.AddToBuild(new SceneDefinition("Bench", w =>
        {
            w.CreateObject("Main Camera").AddComponent<Camera>();
            var rider = w.CreateObject("racer").AddComponent<Rider>();
            // Must be set before the first step, because LateUpdate reads Path without a null
            // check.
            rider.Path = path;
            var rig = w.CreateObject("race camera");
            var follow = rig.AddComponent<FollowStage>();
            follow.m_FollowOffset = new Vector3(0, 7, -10);
            follow.m_YawDamping = 1.5f;
            rig.AddComponent<NoiseStage>().m_AmplitudeGain = 1f;
            var vcam = rig.AddComponent<VirtualCamera>();
            vcam.Follow = rider.transform;
            vcam.LookAt = rider.transform;
        }));
        _world.Scenes.LoadScene(0);
        // Two simulated seconds, about 80 units of riding, let the damped camera get past its
        // start before timing.
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
    }

    public override void Run() => _world.Step(1f / 60f);

    public override void Cleanup() => _world.Dispose();
}
