using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Paths;

public sealed partial class VertexPath
{
    /// <summary>Fine steps per vertex spacing while walking a segment; the vertices are picked from these steps.</summary>
    private const int StepsPerSpacing = 10;

    // The vertices are picked into these and copied out at their count: a level builds its path as it loads, and
    // lists sized for the most vertices the path could have would be as much garbage again as the path.
    [ThreadStatic] private static List<Vector3>? t_points;
    [ThreadStatic] private static List<Vector3>? t_tangents;

    /// <summary>
    /// Walks each segment in fine parameter steps and keeps a vertex whenever the distance since the last one reaches
    /// the spacing or the direction has turned by the angle, so tight bends get more vertices than straights. Every
    /// anchor is a vertex, so the polyline passes through the anchors exactly.
    /// </summary>
    private static void Sample(BezierPath bezier, float maxSpacing, float maxAngleError, out Vector3[] points, out Vector3[] tangents)
    {
        // Sized from the control polygon's length up front: a long level's path would otherwise grow these lists a dozen times.
        int expected = 1;
        for (int s = 0; s < bezier.NumSegments; s++)
        {
            var (p0, p1, p2, p3) = bezier.GetPointsInSegment(s);
            float polygon = Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3);
            expected += (int)Math.Clamp(MathF.Ceiling(polygon / maxSpacing), 1, 100_000) + 1;
        }
        var pts = t_points ??= [];
        var tans = t_tangents ??= [];
        pts.Clear();
        tans.Clear();
        pts.EnsureCapacity(expected);
        tans.EnsureCapacity(expected);
        if (bezier.NumAnchorPoints == 0)
        {
            points = [];
            tangents = [];
            return;
        }
        if (bezier.NumSegments == 0)
        {
            points = [bezier.GetAnchor(0)];
            tangents = [Vector3.UnitZ];
            return;
        }

        float cosMaxAngle = MathF.Cos(maxAngleError * Mathf.Deg2Rad);
        pts.Add(bezier.GetAnchor(0));
        tans.Add(TangentAt(bezier, 0, 0f));
        for (int s = 0; s < bezier.NumSegments; s++)
        {
            var (p0, p1, p2, p3) = bezier.GetPointsInSegment(s);
            float estimate = (Vector3.Distance(p0, p3) + Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3)) * 0.5f;
            int steps = (int)Math.Clamp(MathF.Ceiling(estimate / maxSpacing * StepsPerSpacing), 8, 1_000_000);

            var previous = p0;
            float sinceVertex = 0f;
            for (int k = 1; k < steps; k++)
            {
                float t = (float)k / steps;
                var p = bezier.Evaluate(s, t);
                sinceVertex += Vector3.Distance(previous, p);
                previous = p;
                var tangent = TangentAt(bezier, s, t);
                if (sinceVertex >= maxSpacing || Vector3.Dot(tangent, tans[^1]) < cosMaxAngle)
                {
                    pts.Add(p);
                    tans.Add(tangent);
                    sinceVertex = 0f;
                }
            }

            // The anchor closes the segment; a vertex picked just before it would leave a sliver, so it moves onto the anchor.
            var end = bezier.GetAnchor(s + 1);
            var endTangent = TangentAt(bezier, s, 1f);
            if (pts.Count > 1 && Vector3.Distance(pts[^1], end) < maxSpacing * 0.05f && Vector3.Dot(endTangent, tans[^1]) >= cosMaxAngle)
            {
                pts[^1] = end;
                tans[^1] = endTangent;
            }
            else
            {
                pts.Add(end);
                tans.Add(endTangent);
            }
        }
        points = [.. pts];
        tangents = [.. tans];
    }

    /// <summary>The unit direction of travel; where a control point sits on its anchor the derivative vanishes, so look further along.</summary>
    private static Vector3 TangentAt(BezierPath bezier, int segment, float t)
    {
        var d = bezier.EvaluateDerivative(segment, t);
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        var (p0, p1, p2, p3) = bezier.GetPointsInSegment(segment);
        d = t < 0.5f ? (p2 - p0) : (p3 - p1);
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        d = p3 - p0;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>
    /// Along this distance (world units) the path's up drifts about two thirds of the way back to level; see
    /// <see cref="TransportUp"/>.
    /// </summary>
    private const float LevellingDistance = 20f;

    /// <summary>
    /// Carries an up vector along the polyline with rotation-minimising frames (the double-reflection method), starting
    /// from the world's +y made perpendicular to the first direction. Pure transport twists on a descending spiral, by
    /// about 2π·sin(slope) per turn, which would leave a slide banked after a few turns; so the transported up is also
    /// pulled gently toward the level up (the world's +y made perpendicular to the direction), as far per unit length
    /// as <see cref="LevellingDistance"/> allows and less the steeper the path. The pull is small at each vertex, so
    /// the up stays continuous and never flips.
    /// </summary>
    private static Vector3[] TransportUp(Vector3[] points, Vector3[] tangents)
    {
        var normals = new Vector3[points.Length];
        if (points.Length == 0) return normals;

        // LookRotation copes with a path that starts straight up or down.
        normals[0] = Vector3.Transform(Vector3.UnitY, Transform.LookRotation(tangents[0], Vector3.UnitY));
        for (int i = 0; i < points.Length - 1; i++)
        {
            var up = normals[i];
            var v1 = points[i + 1] - points[i];
            float c1 = Vector3.Dot(v1, v1);
            if (c1 > 1e-12f)
            {
                // Reflect the frame in the plane halfway between the two points, then in the plane that takes the
                // reflected direction onto the next direction.
                var upL = up - 2f / c1 * Vector3.Dot(v1, up) * v1;
                var tanL = tangents[i] - 2f / c1 * Vector3.Dot(v1, tangents[i]) * v1;
                var v2 = tangents[i + 1] - tanL;
                float c2 = Vector3.Dot(v2, v2);
                up = c2 > 1e-12f ? upL - 2f / c2 * Vector3.Dot(v2, upL) * v2 : upL;
            }
            var t = tangents[i + 1];
            var level = Vector3.UnitY - t.Y * t;
            float pull = (1f - MathF.Exp(-MathF.Sqrt(c1) / LevellingDistance)) * (1f - t.Y * t.Y);
            if (level.LengthSquared() > 1e-8f) up += (Vector3.Normalize(level) - up) * pull;
            // Square it to the direction again; this also takes out the rounding that builds up over thousands of vertices.
            up -= Vector3.Dot(up, t) * t;
            normals[i + 1] = up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : normals[i];
        }
        return normals;
    }
}
