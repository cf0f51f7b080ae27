using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// The module track's templates, built like the main slide: each is a stretch of trough along its own centre line,
/// with path markers in riding order and a collision surface on the track layer; the legs come once the whole track
/// stands (see <see cref="LegSpots"/>), as only then is it known how far down the ground is. A module's
/// origin is its downstream end, heading +z; its link stands at its upstream end, turned the way the track runs
/// there, so the module built before it (upstream) joins it seamlessly. Every kind has its own shape and colour.
/// </summary>
public static class SlideModules
{
    public const int TrackLayer = 9;
    public const float MarkerSpacing = 2.5f;
    public const string PathName = "Path";
    public const string LinkName = "Link";

    /// <summary>Every module meets its neighbours at this downhill pitch, so joints carry no kink.</summary>
    public const float JointSlopeDegrees = 6f;

    /// <summary>From this distance between the camera and a module's middle on, the module is drawn with fewer faces.</summary>
    public const float FarDetailDistance = 75f;

    /// <summary>One stretch of a module: its length along the track, the turn over it (positive: right) and the pitch it ends at (positive: down).</summary>
    public readonly record struct Stretch(float Length, float Turn, float EndSlope);

    /// <summary>A module kind: its name, its stretches from the upstream end and its trough colour.</summary>
    public sealed record Kind(string Name, Stretch[] Stretches, Color Color);

    private const float J = JointSlopeDegrees;

    public static readonly Kind Straight = new("Straight", [new(30, 0, J)], new Color(0.2f, 0.6f, 0.95f));
    public static readonly Kind LeftBend = new("Left Bend", [new(6, 0, J), new(30, -90, J), new(6, 0, J)], new Color(0.95f, 0.55f, 0.15f));
    public static readonly Kind RightBend = new("Right Bend", [new(6, 0, J), new(30, 90, J), new(6, 0, J)], new Color(0.3f, 0.8f, 0.35f));
    public static readonly Kind Drop = new("Drop", [new(6, 0, J), new(10, 0, 32), new(14, 0, 32), new(10, 0, J), new(4, 0, J)], new Color(0.9f, 0.25f, 0.3f));
    public static readonly Kind SBend = new("S-Bend", [new(4, 0, J), new(20, -60, J), new(20, 120, J), new(20, -60, J), new(4, 0, J)], new Color(0.65f, 0.35f, 0.9f));
    public static readonly Kind Spiral = new("Spiral", [new(4, 0, J), new(12, 90, 14), new(50, 180, 14), new(12, 0, J), new(4, 0, J)], new Color(0.1f, 0.75f, 0.75f));
    public static readonly Kind Waves = new("Waves", [new(4, 0, J), new(8, 0, -8), new(8, 0, 20), new(8, 0, -8), new(8, 0, 20), new(8, 0, J), new(4, 0, J)], new Color(0.95f, 0.8f, 0.2f));

    public static readonly Kind Start = new("Start", [new(24, 0, J)], new Color(0.35f, 0.42f, 0.62f));
    /// <summary>The end module: a short run-out under a finish arch. Its own markers are not ridden, so a rider parks under the arch.</summary>
    public static readonly Kind End = new("End", [new(12, 0, J), new(10, 0, 0)], new Color(0.45f, 0.35f, 0.6f));

    /// <summary>The middle kinds a generated track picks from.</summary>
    public static IReadOnlyList<Kind> MiddleKinds { get; } = [Straight, LeftBend, RightBend, Drop, SBend, Spiral, Waves];

    /// <summary>
    /// The kind's centre line in its own frame, every <see cref="MarkerSpacing"/> or closer: upstream end first, the
    /// last point at the origin heading +z; and the upstream end's yaw in that frame.
    /// </summary>
    public static (List<Vector3> points, float linkYaw) CentreLine(Kind kind)
    {
        const float step = 0.5f;
        var raw = new List<Vector3> { Vector3.Zero };
        var position = Vector3.Zero;
        float yaw = 0, slope = J;
        foreach (var s in kind.Stretches)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(s.Length / step));
            float yawStep = s.Turn / n;
            float slopeFrom = slope;
            for (int i = 1; i <= n; i++)
            {
                // The pitch eases from one stretch's end value to the next, so drops start and finish rounded.
                float u = (float)i / n;
                float eased = u * u * (3 - 2 * u);
                float pitch = slopeFrom + (s.EndSlope - slopeFrom) * eased;
                float midYaw = yaw + yawStep * 0.5f;
                float ds = s.Length / n;
                var flat = new Vector3(MathF.Sin(midYaw * Mathf.Deg2Rad), 0, MathF.Cos(midYaw * Mathf.Deg2Rad));
                position += flat * (ds * MathF.Cos(pitch * Mathf.Deg2Rad)) - Vector3.UnitY * (ds * MathF.Sin(pitch * Mathf.Deg2Rad));
                yaw += yawStep;
                raw.Add(position);
            }
            slope = s.EndSlope;
        }

        // Into the module's frame: its downstream end at the origin, heading +z.
        var end = position;
        var toLocal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * Mathf.Deg2Rad);
        var points = new List<Vector3>();
        float since = float.MaxValue;
        for (int i = 0; i < raw.Count; i++)
        {
            if (i > 0) since += Vector3.Distance(raw[i], raw[i - 1]);
            bool last = i == raw.Count - 1;
            if (since < MarkerSpacing - 1e-3f && !last) continue;
            var p = Vector3.Transform(raw[i] - end, toLocal);
            points.Add(last ? Vector3.Zero : p);
            since = 0;
        }
        return (points, Normalize(-yaw));
    }

    private static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>The template of <paramref name="kind"/>: its meshes are made once and shared by every copy.</summary>
    public static Prefab Template(Kind kind, float tobogganWidth)
    {
        var (points, linkYaw) = CentreLine(kind);
        var curve = new VertexPath(new BezierPath(points));
        var profile = new SlideProfile(tobogganWidth);
        var visual = SlideMeshes.BuildVisual(curve, profile, kind.Color, Color.White);
        var farVisual = SlideMeshes.BuildFarVisual(curve, profile, kind.Color, Color.White);
        var collision = SlideMeshes.BuildCollision(curve, profile);
        var arch = kind == End ? Arch(profile, points[0], linkYaw) : null;
        var material = new Material(Color.White);
        return new Prefab(kind.Name, root => Build(root, kind, points, linkYaw, visual, farVisual, collision, arch, material));
    }

    /// <summary>The legs' colour: pale, so they read as a light frame under every colour of trough.</summary>
    public static readonly Color LegColor = new(0.82f, 0.84f, 0.9f);

    private static void Build(SceneObject root, Kind kind, List<Vector3> points, float linkYaw, List<Mesh> visual, List<Mesh> farVisual,
        List<Mesh> collision, Mesh? arch, Material material)
    {
        var module = root.AddComponent<TobogganModule>();
        module.rayColor = kind.Color;
        var holder = root.CreateChild(PathName);
        for (int i = 0; i < points.Count; i++) holder.CreateChild("Marker " + i).transform.localPosition = points[i];
        module.pathHolder = holder.transform;

        var link = root.CreateChild(LinkName);
        link.transform.localPosition = points[0];
        link.transform.localEulerAngles = new Vector3(0, linkYaw, 0);
        module.endLink = link.transform;

        for (int i = 0; i < visual.Count; i++)
        {
            // Like the main slide, plainer once a little way off; a module is long, and its middle is far from its
            // ends, so the plain one takes over sooner than on the main slide's short chunks.
            var r = Draw(root, visual[i], material);
            if (i < farVisual.Count)
            {
                r.farMesh = farVisual[i];
                r.farDistance = FarDetailDistance;
            }
        }
        if (arch != null) Draw(root, arch, material);
        foreach (var mesh in collision)
        {
            var surface = root.CreateChild(mesh.Name);
            surface.layer = TrackLayer;
            surface.AddComponent<MeshCollider>().sharedMesh = mesh;
        }
    }

    private static MeshRenderer Draw(SceneObject root, Mesh mesh, Material material)
    {
        var r = root.CreateChild(mesh.Name).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Where the legs stand under a whole track's <paramref name="path"/>: a pair every <paramref name="spacing"/>
    /// along it, each leg's top just under the trough.
    /// </summary>
    public static List<Vector3> LegSpots(List<Vector3> path, float tobogganWidth, float spacing = 14f)
    {
        var spots = new List<Vector3>();
        if (path.Count < 2) return spots;
        var curve = new VertexPath(new BezierPath(path));
        var profile = new SlideProfile(tobogganWidth);
        foreach (var (top, forward) in SlideMeshes.SupportPoints(curve, profile, spacing))
        {
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            spots.Add(top - right * (profile.HalfWidth * 0.7f));
            spots.Add(top + right * (profile.HalfWidth * 0.7f));
        }
        return spots;
    }

    /// <summary>The end module's chequered finish arch over its upstream end.</summary>
    private static Mesh Arch(SlideProfile profile, Vector3 gate, float archYaw)
    {
        var m = new MeshAccumulator();
        var place = Matrix4x4.CreateRotationY(archYaw * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(gate);
        float half = profile.HalfWidth * SlideProfile.LipReach + 0.6f, top = 5.5f;
        var post = new Color(0.9f, 0.2f, 0.25f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            m.Append(Box, Matrix4x4.CreateScale(0.5f, top, 0.5f) * Matrix4x4.CreateTranslation(side * half, top * 0.5f - 1f, 0) * place, post);
        for (int i = 0; i < 8; i++)
            for (int row = 0; row < 2; row++)
            {
                var c = (i + row) % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.12f);
                float w = 2 * half / 8f;
                m.Append(Box, Matrix4x4.CreateScale(w, 0.6f, 0.4f) * Matrix4x4.CreateTranslation(-half + (i + 0.5f) * w, top - 1.3f + row * 0.6f, 0) * place, c);
            }
        return m.ToMesh("Arch");
    }

    private static readonly Mesh Box = MeshBuilder.Box(Vector3.One, Color.White, "Arch Box");
}
