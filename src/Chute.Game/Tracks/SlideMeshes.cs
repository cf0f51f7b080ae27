using System.Numerics;
using Chute.Engine.Paths;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// Builds the slide's meshes along the race curve: a bright trough with cross bands that show speed, white rim
/// stripes and rounded lips, an underside, and a plainer collision surface. Meshes are cut into chunks along the
/// curve so that the renderer can skip far ones and no chunk passes 65,536 vertices.
/// </summary>
public static class SlideMeshes
{
    public const float SegmentLength = 3f;
    public const float ChunkLength = 100f;
    public const float BandLength = 6f;

    private static readonly float[] Sides = [-1f, 1f];
    private const int UndersideStride = 4;

    /// <summary>Lateral sample points across the trough, from the left lip to the right lip, as fractions of the half width.</summary>
    private static readonly float[] Columns = MakeColumns();

    /// <summary>The distant trough's columns: every fourth step across it, the rim line, and one strip up each wall.</summary>
    private static readonly float[] FarColumns = MakeFarColumns();

    private static float[] MakeFarColumns()
    {
        var c = new List<float>();
        // Past the far-detail distance the trough is a few dozen pixels across: five faces show its curve.
        for (int i = -10; i <= 10; i += 4) c.Add(i * 0.09f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (float u in (ReadOnlySpan<float>)[1.0f, SlideProfile.LipReach]) c.Add(side * u);
        c.Sort();
        return [.. c];
    }

    private static float[] MakeColumns()
    {
        // Even steps across the trough, with columns landing exactly on the white rim line at 0.9 and 1.0.
        var c = new List<float>();
        for (int i = -10; i <= 10; i++) c.Add(i * 0.09f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (float u in (ReadOnlySpan<float>)[1.0f, 1.08f, 1.15f, SlideProfile.LipReach]) c.Add(side * u);
        c.Sort();
        return [.. c];
    }

    /// <summary>
    /// The collision surface needs fewer columns than the drawn one: across the curved wall the chords stay within a
    /// hundredth of a unit of the profile, and every triangle is one more entry for the physics to keep.
    /// </summary>
    private static readonly float[] CollisionColumns = Enumerable.Range(0, 17).Select(i => -SlideProfile.LipReach + 2f * SlideProfile.LipReach * i / 16f).ToArray();

    /// <summary>The race curve's frame at a distance: the point, the level forward and the level right (no roll).</summary>
    public static (Vector3 point, Vector3 forward, Vector3 right) Frame(VertexPath path, float distance)
    {
        var p = path.GetPointAtDistance(distance, EndOfPathInstruction.Stop);
        var dir = path.GetDirectionAtDistance(distance, EndOfPathInstruction.Stop);
        var flat = new Vector3(dir.X, 0, dir.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, flat);
        return (p, flat, Vector3.Normalize(right));
    }

    public static Vector3 SurfacePoint(in (Vector3 point, Vector3 forward, Vector3 right) f, SlideProfile profile, float lateral) =>
        f.point + f.right * lateral + Vector3.UnitY * profile.Height(lateral);

    /// <summary>The drawn trough, in chunks of about <see cref="ChunkLength"/> along the curve.</summary>
    public static List<Mesh> BuildVisual(VertexPath path, SlideProfile profile, Color track, Color stripe) =>
        BuildVisual(path, profile, track, stripe, far: false);

    /// <summary>
    /// The same chunks as <see cref="BuildVisual(VertexPath, SlideProfile, Color, Color)"/> in less detail, for the
    /// distance: a segment per colour band rather than two, every other column across the trough, one strip for each
    /// wall and each half of the underside. The bands, the rim line and the lips are where they are up close.
    /// </summary>
    public static List<Mesh> BuildFarVisual(VertexPath path, SlideProfile profile, Color track, Color stripe) =>
        BuildVisual(path, profile, track, stripe, far: true);

    private static List<Mesh> BuildVisual(VertexPath path, SlideProfile profile, Color track, Color stripe, bool far)
    {
        var chunks = new List<Mesh>();
        var pieces = BuildVisualPieces(path, profile, track, stripe, far);
        var spans = Chunks(path.length).ToList();
        for (int i = 0; i < pieces.Count; i++) chunks.Add(pieces[i].ToMesh($"slide {spans[i].from:0}-{spans[i].to:0}"));
        return chunks;
    }

    /// <summary>The drawn chunks (or their far versions) still in their accumulators, for a baker that merges them into bigger meshes.</summary>
    public static List<MeshAccumulator> BuildVisualPieces(VertexPath path, SlideProfile profile, Color track, Color stripe, bool far)
    {
        var chunks = new List<MeshAccumulator>();
        foreach (var (from, to) in Chunks(path.length)) chunks.Add(BuildVisualPiece(path, profile, track, stripe, from, to, far));
        return chunks;
    }

    /// <summary>
    /// What makes each drawn chunk along the curve (given true, its far version): the same chunk every time it is called,
    /// for a baker that would rather make a chunk again than hold it.
    /// </summary>
    public static IEnumerable<Func<bool, MeshAccumulator>> VisualPieceMakers(VertexPath path, SlideProfile profile, Color track, Color stripe)
    {
        foreach (var (from, to) in Chunks(path.length))
            yield return far => BuildVisualPiece(path, profile, track, stripe, from, to, far);
    }

    private static MeshAccumulator BuildVisualPiece(VertexPath path, SlideProfile profile, Color track, Color stripe, float from, float to, bool far)
    {
        var columns = far ? FarColumns : Columns;
        int undersideStride = far ? columns.Length / 2 : UndersideStride;
        var light = Color.Lerp(track, Color.White, 0.28f);
        var under = Color.Lerp(track, Color.Black, 0.35f);
        var wall = Color.Lerp(track, Color.Black, 0.12f);
        var wallLight = Color.Lerp(wall, Color.White, 0.18f);
        var m = new MeshAccumulator();
        var cuts = SegmentCuts(from, to, far);
        for (int s = 0; s + 1 < cuts.Count; s++)
        {
            float d0 = cuts[s], d1 = cuts[s + 1];
            var f0 = Frame(path, d0);
            var f1 = Frame(path, d1);
            bool band = ((int)MathF.Floor((d0 + d1) * 0.5f / BandLength) & 1) == 0;
            for (int c = 0; c + 1 < columns.Length; c++)
            {
                float x0 = columns[c] * profile.HalfWidth, x1 = columns[c + 1] * profile.HalfWidth;
                float mid = MathF.Abs((columns[c] + columns[c + 1]) * 0.5f);
                // Banded trough, a white line at the riding rim, and a darker wall above it.
                var color = mid is > 0.9f and < 1.0f ? stripe : mid >= 1.0f ? (band ? wall : wallLight) : band ? track : light;
                var a = SurfacePoint(f0, profile, x0);
                var b = SurfacePoint(f0, profile, x1);
                var cc = SurfacePoint(f1, profile, x1);
                var d = SurfacePoint(f1, profile, x0);
                m.Quad(a, b, cc, d, color);
            }
            // Underside, facing out and down: seldom seen, so a few wide strips do.
            var down = -Vector3.UnitY * SlideProfile.Thickness;
            for (int c = 0; c + 1 < columns.Length; c += undersideStride)
            {
                int e = Math.Min(c + undersideStride, columns.Length - 1);
                float x0 = columns[c] * profile.HalfWidth, x1 = columns[e] * profile.HalfWidth;
                m.Quad(SurfacePoint(f0, profile, x1) + down, SurfacePoint(f0, profile, x0) + down,
                    SurfacePoint(f1, profile, x0) + down, SurfacePoint(f1, profile, x1) + down, under);
            }
            // Lips: a rounded bead along each top edge, and the outer faces down to the underside.
            foreach (float side in Sides)
            {
                float edge = side * SlideProfile.LipReach * profile.HalfWidth;
                var e0 = SurfacePoint(f0, profile, edge);
                var e1 = SurfacePoint(f1, profile, edge);
                var outward0 = f0.right * side;
                var outward1 = f1.right * side;
                var top0 = e0 + Vector3.UnitY * 0.25f + outward0 * 0.15f;
                var top1 = e1 + Vector3.UnitY * 0.25f + outward1 * 0.15f;
                var out0 = e0 + outward0 * 0.35f - Vector3.UnitY * SlideProfile.Thickness;
                var out1 = e1 + outward1 * 0.35f - Vector3.UnitY * SlideProfile.Thickness;
                var low0 = e0 - Vector3.UnitY * SlideProfile.Thickness;
                var low1 = e1 - Vector3.UnitY * SlideProfile.Thickness;
                if (side > 0)
                {
                    m.Quad(e0, top0, top1, e1, stripe);
                    m.Quad(top0, out0, out1, top1, stripe);
                    m.Quad(out0, low0, low1, out1, under);
                }
                else
                {
                    m.Quad(top0, e0, e1, top1, stripe);
                    m.Quad(out0, top0, top1, out1, stripe);
                    m.Quad(low0, out0, out1, low1, under);
                }
            }
        }
        return m;
    }

    /// <summary>
    /// Where a chunk's segments start and end: even steps of about <see cref="SegmentLength"/>, or in the distance one
    /// segment per colour band (cut at the band edges, so every segment keeps its band's colour).
    /// </summary>
    private static List<float> SegmentCuts(float from, float to, bool far)
    {
        var cuts = new List<float> { from };
        if (far)
        {
            for (float edge = (MathF.Floor(from / BandLength) + 1) * BandLength; edge < to - 0.01f; edge += BandLength)
                if (edge > from + 0.01f) cuts.Add(edge);
        }
        else
        {
            int segs = Math.Max(1, (int)MathF.Ceiling((to - from) / SegmentLength));
            for (int s = 1; s < segs; s++) cuts.Add(from + (to - from) * s / segs);
        }
        cuts.Add(to);
        return cuts;
    }

    /// <summary>The surface the ground probes hit: the trough up to the lips, front faces up, on its own coarser grid.</summary>
    public static List<Mesh> BuildCollision(VertexPath path, SlideProfile profile, float segmentLength = 4f)
    {
        var chunks = new List<Mesh>();
        foreach (var (from, to) in Chunks(path.length))
        {
            var m = new MeshAccumulator(shareRows: true);
            int segs = Math.Max(1, (int)MathF.Ceiling((to - from) / segmentLength));
            for (int s = 0; s <= segs; s++)
            {
                var f = Frame(path, from + (to - from) * s / segs);
                m.BeginRow();
                foreach (float c in CollisionColumns) m.RowPoint(SurfacePoint(f, profile, c * profile.HalfWidth));
            }
            chunks.Add(m.ToCollisionMesh($"slide collision {from:0}-{to:0}"));
        }
        return chunks;
    }

    /// <summary>Where supports stand: under the curve every <paramref name="spacing"/> units, with the underside height.</summary>
    public static List<(Vector3 top, Vector3 forward)> SupportPoints(VertexPath path, SlideProfile profile, float spacing = 40f)
    {
        var points = new List<(Vector3, Vector3)>();
        for (float d = spacing * 0.5f; d < path.length; d += spacing)
        {
            var f = Frame(path, d);
            points.Add((SurfacePoint(f, profile, 0) - Vector3.UnitY * SlideProfile.Thickness, f.forward));
        }
        return points;
    }

    private static IEnumerable<(float from, float to)> Chunks(float length)
    {
        if (length <= 0) yield break;
        int n = Math.Max(1, (int)MathF.Ceiling(length / ChunkLength));
        for (int i = 0; i < n; i++) yield return (length * i / n, length * (i + 1) / n);
    }
}
