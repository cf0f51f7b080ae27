using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// The road generator's piece templates, made in code: a slab of road on pillars along its own centre line, with
/// curbs and a dashed middle line, and markers every few units that face the way the road runs (first: the start,
/// last: the end). A piece's origin is its start marker, heading +z. Marker directions stay level, so pieces join by
/// a turn about the vertical alone; hills and ramps change height in between. The end piece is a finish plaza and
/// needs no markers.
/// </summary>
public static class RoadPieces
{
    public const float Width = 12f;
    public const float MarkerSpacing = 10f;
    public const string MarkersName = "Markers";
    public const float TunnelHeight = 8f;

    private const float SlabDepth = 1.2f;
    private const float CurbWidth = 0.7f;
    private const float CurbHeight = 0.35f;
    private const float SampleStep = 2.5f;
    private const float PillarReach = 160f;

    /// <summary>One stretch of a piece: its length, the turn over it (positive: right) and the height it gains.</summary>
    public readonly record struct Stretch(float Length, float Turn = 0, float Rise = 0, bool Kicker = false);

    public enum Look { Plain, Start, Ramp, Tunnel, Link }

    /// <summary>A piece kind: its name, its stretches from its start, and how it is dressed.</summary>
    public sealed record Kind(string Name, Stretch[] Stretches, Look Look);

    public static readonly Kind Start = new("Road Start", [new(36)], Look.Start);
    public static readonly Kind Straight = new("Road Straight", [new(40)], Look.Plain);
    public static readonly Kind LeftBend = new("Road Left Bend", [new(8), new(40, -40), new(8)], Look.Plain);
    public static readonly Kind RightBend = new("Road Right Bend", [new(8), new(40, 40), new(8)], Look.Plain);
    public static readonly Kind Hill = new("Road Hill", [new(6), new(36, 0, 6), new(6)], Look.Plain);
    public static readonly Kind Ramp = new("Jump Ramp", [new(14), new(18, 0, 5, Kicker: true)], Look.Ramp);
    public static readonly Kind Tunnel = new("Road Tunnel", [new(56)], Look.Tunnel);
    public static readonly Kind Link = new("Road Link", [new(28)], Look.Link);

    /// <summary>The ordinary kinds a road picks from.</summary>
    public static IReadOnlyList<Kind> OrdinaryKinds { get; } = [Straight, LeftBend, RightBend, Hill];

    private static readonly Color Asphalt = new(0.24f, 0.26f, 0.3f);
    private static readonly Color Slab = new(0.62f, 0.6f, 0.58f);
    private static readonly Color Dash = new(0.95f, 0.95f, 0.9f);
    private static readonly Color Concrete = new(0.66f, 0.66f, 0.7f);
    private static readonly Color Pillar = new(0.78f, 0.78f, 0.8f);

    /// <summary>The centre line of <paramref name="kind"/> from its start (origin, heading +z): points and yaw in degrees.</summary>
    public static List<(Vector3 point, float yaw)> CentreLine(Kind kind)
    {
        var line = new List<(Vector3, float)> { (Vector3.Zero, 0f) };
        var position = Vector3.Zero;
        float yaw = 0;
        foreach (var s in kind.Stretches)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(s.Length / SampleStep));
            float ds = s.Length / n, yawStep = s.Turn / n, baseY = position.Y;
            for (int i = 1; i <= n; i++)
            {
                float u = (float)i / n;
                // A hill eases in and out; a kicker steepens toward its lip.
                float shaped = s.Kicker ? u * u : u * u * (3 - 2 * u);
                float midYaw = (yaw + yawStep * 0.5f) * Mathf.Deg2Rad;
                position += new Vector3(MathF.Sin(midYaw), 0, MathF.Cos(midYaw)) * ds;
                position.Y = baseY + s.Rise * shaped;
                yaw += yawStep;
                line.Add((position, yaw));
            }
        }
        return line;
    }

    /// <summary>The template of <paramref name="kind"/>; its mesh is made once and shared by every copy.</summary>
    public static Prefab Template(Kind kind)
    {
        var line = CentreLine(kind);
        var mesh = BuildMesh(kind, line);
        var material = new Material(Color.White);
        var markers = Markers(line);
        return new Prefab(kind.Name, root =>
        {
            var renderer = root.CreateChild("Road").AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.sharedMaterial = material;
            var holder = root.CreateChild(MarkersName);
            var points = root.AddComponent<SEPoints>();
            points.waypoints = [];
            for (int i = 0; i < markers.Count; i++)
            {
                var marker = holder.CreateChild("Marker " + i).transform;
                marker.localPosition = markers[i].point;
                marker.localEulerAngles = new Vector3(0, markers[i].yaw, 0);
                points.waypoints.Add(marker);
            }
        });
    }

    /// <summary>The finish plaza: a chequered line under an arch, a wide apron and a stop wall; its origin is where the road arrives.</summary>
    public static Prefab EndTemplate()
    {
        var m = new MeshAccumulator();
        const float depth = 40f, width = Width + 8f;
        Block(m, new Vector3(0, -SlabDepth * 0.5f, depth * 0.5f), new Vector3(width, SlabDepth, depth), Asphalt);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 10; col++)
            {
                var c = (row + col) % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.12f);
                float x = -Width * 0.5f + (col + 0.5f) * Width / 10f;
                Block(m, new Vector3(x, 0.02f, 6f + row * 1.2f), new Vector3(Width / 10f, 0.04f, 1.2f), c);
            }
        var arch = new Color(0.9f, 0.2f, 0.25f);
        Block(m, new Vector3(-Width * 0.5f - 1f, 4.5f, 6.6f), new Vector3(1f, 9f, 1f), arch);
        Block(m, new Vector3(Width * 0.5f + 1f, 4.5f, 6.6f), new Vector3(1f, 9f, 1f), arch);
        Block(m, new Vector3(0, 9.5f, 6.6f), new Vector3(Width + 3f, 2f, 1f), Color.White);
        Block(m, new Vector3(0, 1.5f, depth - 0.5f), new Vector3(width, 3f, 1f), new Color(0.95f, 0.75f, 0.2f));
        for (float z = 8f; z < depth; z += 16f)
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                Block(m, new Vector3(side * width * 0.4f, -SlabDepth - PillarReach * 0.5f, z), new Vector3(1.2f, PillarReach, 1.2f), Pillar);
        var mesh = m.ToMesh("Road End");
        var material = new Material(Color.White);
        return new Prefab("Road End", root =>
        {
            var renderer = root.CreateChild("Road").AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.sharedMaterial = material;
        });
    }

    /// <summary>Markers along the line no more than <see cref="MarkerSpacing"/> apart, the first and last points always included.</summary>
    private static List<(Vector3 point, float yaw)> Markers(List<(Vector3 point, float yaw)> line)
    {
        var markers = new List<(Vector3, float)> { line[0] };
        float since = 0;
        for (int i = 1; i < line.Count; i++)
        {
            since += Vector3.Distance(line[i].point, line[i - 1].point);
            bool last = i == line.Count - 1;
            float toNext = last ? 0 : Vector3.Distance(line[i + 1].point, line[i].point);
            if (!last && since + toNext <= MarkerSpacing + 1e-3f) continue;
            markers.Add(line[i]);
            since = 0;
        }
        return markers;
    }

    private static Mesh BuildMesh(Kind kind, List<(Vector3 point, float yaw)> line)
    {
        var m = new MeshAccumulator();
        float half = Width * 0.5f;
        var (curbA, curbB) = kind.Look switch
        {
            Look.Link => (new Color(0.2f, 0.45f, 0.95f), Color.White),
            Look.Start => (new Color(0.2f, 0.75f, 0.35f), Color.White),
            _ => (new Color(0.9f, 0.2f, 0.2f), Color.White),
        };
        Strip(m, line, -half, half, -SlabDepth, 0, i => kind.Look == Look.Ramp && RampBand(line, i) ? Chevron(i) : Asphalt, Slab);
        Strip(m, line, -half, -half + CurbWidth, 0, CurbHeight, i => i % 2 == 0 ? curbA : curbB, Slab, bottom: false);
        Strip(m, line, half - CurbWidth, half, 0, CurbHeight, i => i % 2 == 0 ? curbA : curbB, Slab, bottom: false);
        if (kind.Look != Look.Ramp)
            Strip(m, line, -0.2f, 0.2f, 0, 0.02f, i => i % 2 == 0 ? Dash : Asphalt, Asphalt, bottom: false, sides: false);

        if (kind.Look == Look.Tunnel)
        {
            // Walls and a roof, left open at both ends.
            var roof = new Color(0.45f, 0.46f, 0.5f);
            Strip(m, line, -half - 1.2f, -half, 0, TunnelHeight, i => i % 4 == 0 ? new Color(1f, 0.85f, 0.4f) : Concrete, Concrete, bottom: false);
            Strip(m, line, half, half + 1.2f, 0, TunnelHeight, i => i % 4 == 0 ? new Color(1f, 0.85f, 0.4f) : Concrete, Concrete, bottom: false);
            Strip(m, line, -half - 1.2f, half + 1.2f, TunnelHeight, TunnelHeight + 1.2f, _ => roof, roof);
        }
        if (kind.Look == Look.Start)
        {
            var gate = new Color(0.2f, 0.75f, 0.35f);
            Block(m, new Vector3(-half - 0.8f, 4f, 6f), new Vector3(0.8f, 8f, 0.8f), gate);
            Block(m, new Vector3(half + 0.8f, 4f, 6f), new Vector3(0.8f, 8f, 0.8f), gate);
            Block(m, new Vector3(0, 8.6f, 6f), new Vector3(Width + 2.4f, 1.6f, 0.8f), Color.White);
        }

        // Pillars down to the ground, in pairs along the line.
        float walked = 0, next = 6f;
        for (int i = 1; i < line.Count; i++)
        {
            walked += Vector3.Distance(line[i].point, line[i - 1].point);
            if (walked < next) continue;
            next += 16f;
            var (p, yaw) = line[i];
            var rotation = Matrix4x4.CreateRotationY(yaw * Mathf.Deg2Rad);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var at = p + Vector3.Transform(new Vector3(side * half * 0.6f, 0, 0), rotation) - Vector3.UnitY * (SlabDepth + PillarReach * 0.5f);
                Block(m, at, new Vector3(1.1f, PillarReach, 1.1f), Pillar);
            }
        }
        return m.ToMesh(kind.Name);
    }

    private static bool RampBand(List<(Vector3 point, float yaw)> line, int segment) => line[segment + 1].point.Y > 0.01f;

    private static Color Chevron(int segment) => segment % 2 == 0 ? new Color(1f, 0.78f, 0.1f) : new Color(0.12f, 0.12f, 0.14f);

    /// <summary>
    /// A box-section strip along the line, from <paramref name="x0"/> to <paramref name="x1"/> across and
    /// <paramref name="y0"/> to <paramref name="y1"/> up: a top coloured per segment, and where they can be seen, sides,
    /// a bottom and end caps.
    /// </summary>
    private static void Strip(MeshAccumulator m, List<(Vector3 point, float yaw)> line, float x0, float x1, float y0, float y1,
        Func<int, Color> top, Color side, bool bottom = true, bool sides = true)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector3 P(int k, float x, float y)
            {
                var (p, yaw) = line[k];
                float r = yaw * Mathf.Deg2Rad;
                return p + new Vector3(MathF.Cos(r), 0, -MathF.Sin(r)) * x + Vector3.UnitY * y;
            }
            int s0 = i, s1 = i + 1;
            m.Quad(P(s0, x0, y1), P(s0, x1, y1), P(s1, x1, y1), P(s1, x0, y1), top(i));
            if (bottom) m.Quad(P(s0, x1, y0), P(s0, x0, y0), P(s1, x0, y0), P(s1, x1, y0), side);
            if (!sides) continue;
            m.Quad(P(s0, x1, y1), P(s0, x1, y0), P(s1, x1, y0), P(s1, x1, y1), side);
            m.Quad(P(s0, x0, y0), P(s0, x0, y1), P(s1, x0, y1), P(s1, x0, y0), side);
            if (i == 0) m.Quad(P(s0, x0, y0), P(s0, x1, y0), P(s0, x1, y1), P(s0, x0, y1), side);
            if (i + 2 == line.Count) m.Quad(P(s1, x0, y0), P(s1, x0, y1), P(s1, x1, y1), P(s1, x1, y0), side);
        }
    }

    private static void Block(MeshAccumulator m, Vector3 centre, Vector3 size, Color color) =>
        m.Append(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), color);

    private static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One, Color.White, "Unit Box");
}
