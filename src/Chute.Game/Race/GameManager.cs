using System.Globalization;
using System.Numerics;
using System.Text;
using Chute.Engine.Cameras;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Paths;
using Chute.Game.Core;

namespace Chute.Game.Race;

/// <summary>
/// The race scene's manager: joins the track pieces' markers and the finish markers into the one race curve, holds the
/// camera manager and the motion-blur effect the racers reach through it, and sets the frame-rate target and fog.
/// </summary>
public sealed class GameManager : Component
{
    // One slot per world: worlds that run side by side (tests, benchmarks) must not take each other's manager.
    private static readonly PerWorldInstance<GameManager> s_instance = new();

    /// <summary>The manager of the running scene; none once its object is destroyed.</summary>
    public static GameManager? Instance => s_instance.Current;

    /// <summary>The track pieces in riding order (filled by <see cref="CollectPathsFromAllPath"/>).</summary>
    public List<SceneObject> Paths = [];
    public List<Vector3> mainControlPoints = [];
    public Finish? finish;
    public PathCreator? path;
    public CameraManagement? cameraManagement;
    public MotionBlur? motionBlurEffect;

    /// <summary>
    /// The curve the scene already sampled from the level's markers for its slide, with the anchors it came from. When
    /// the markers stand where those anchors are, the manager rides that curve: sampling it again would make the same
    /// path, give or take the rounding of a marker's place through its parent's turn (under a thousandth of a unit),
    /// and the racers are better off on the very curve the slide is built along.
    /// </summary>
    public (IReadOnlyList<Vector3> Anchors, BezierPath Bezier, VertexPath Path)? levelCurve;

    protected override void Awake()
    {
        s_instance.Set(this);
        World.Time.targetFrameRate = 60;
        ConstructLine();
    }

    protected override void OnEnable() => World.RenderSettings.fog = true;

    public void ConstructLine()
    {
        foreach (var piece in Paths)
        {
            var markers = piece.GetComponent<WayPoints>();
            if (markers == null) continue;
            foreach (var m in markers.waypoints) mainControlPoints.Add(m.position);
        }
        Log.Info("Race curve anchors: " + Describe(mainControlPoints));
        if (finish != null)
            foreach (var m in finish.finishLineWayPoints) mainControlPoints.Add(m.position);
        if (mainControlPoints.Count == 0 || path == null) return;
        if (levelCurve is { } level && SameAnchors(level.Anchors) && path.maxVertexSpacing == VertexPath.DefaultMaxSpacing
            && path.maxAngleError == VertexPath.DefaultMaxAngleError)
            path.Use(level.Bezier, level.Path);
        else
            path.bezierPath = new BezierPath(mainControlPoints);
    }

    /// <summary>Farther apart than this, a marker has been moved, not rounded.</summary>
    private const float SameAnchor = 1e-3f;

    private bool SameAnchors(IReadOnlyList<Vector3> anchors)
    {
        if (anchors.Count != mainControlPoints.Count) return false;
        for (int i = 0; i < anchors.Count; i++)
            if (Vector3.DistanceSquared(anchors[i], mainControlPoints[i]) > SameAnchor * SameAnchor) return false;
        return true;
    }

    /// <summary>
    /// Level authoring: gathers the children of "All Path" as the track pieces, in child order, and takes the one tagged
    /// "Finish" as the finish section. A level builder or a test calls it; the game does not at run time.
    /// </summary>
    public void CollectPathsFromAllPath()
    {
        var allPath = World.Find("All Path");
        if (allPath == null)
        {
            Log.Error("场景中未找到名为 'All Path' 的物体！");
            return;
        }
        Paths.Clear();
        foreach (var child in allPath.transform.Children)
        {
            if (child.gameObject.CompareTag("Finish")) finish = child.gameObject.GetComponent<Finish>();
            else Paths.Add(child.gameObject);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "已收集 {0} 个路径对象到 GameManager.Paths", Paths.Count));
    }

    public void InitPathTrace() { }

    private static string Describe(List<Vector3> points)
    {
        var sb = new StringBuilder();
        sb.Append(points.Count).Append(" [");
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            var p = points[i];
            sb.Append(CultureInfo.InvariantCulture, $"({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##})");
        }
        return sb.Append(']').ToString();
    }
}
