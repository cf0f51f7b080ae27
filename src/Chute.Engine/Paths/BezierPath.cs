using System.Numerics;

namespace Chute.Engine.Paths;

/// <summary>
/// An open, three-dimensional chain of cubic Bezier segments through anchor points, with control points placed
/// automatically so the curve passes every anchor with a continuous tangent. Consecutive equal anchors are merged:
/// a zero-length segment has no direction and would only break the sampling.
/// </summary>
public sealed class BezierPath
{
    /// <summary>How far a control point reaches toward its neighbour, as a fraction of the distance to it.</summary>
    private const float ControlReach = 1f / 3f;

    private readonly Vector3[] _anchors;

    // Four points per segment: anchor, control, control, anchor.
    private readonly Vector3[] _points;

    public BezierPath(IEnumerable<Vector3> anchors)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        var distinct = new List<Vector3>();
        foreach (var a in anchors)
        {
            if (distinct.Count > 0 && Vector3.DistanceSquared(distinct[^1], a) < MinAnchorGap * MinAnchorGap) continue;
            distinct.Add(a);
        }
        _anchors = [.. distinct];
        _points = BuildSegments(_anchors);
    }

    /// <summary>A path with no anchors: every query on its vertex path answers the origin.</summary>
    public static BezierPath Empty { get; } = new([]);

    /// <summary>Anchors closer than this to the previous one are dropped.</summary>
    public const float MinAnchorGap = 1e-4f;

    public int NumAnchorPoints => _anchors.Length;
    public int NumSegments => Math.Max(0, _anchors.Length - 1);

    public Vector3 GetAnchor(int index) => _anchors[index];

    /// <summary>The segment's start anchor, its two control points and its end anchor.</summary>
    public (Vector3 Start, Vector3 ControlA, Vector3 ControlB, Vector3 End) GetPointsInSegment(int segment)
    {
        int i = segment * 4;
        return (_points[i], _points[i + 1], _points[i + 2], _points[i + 3]);
    }

    /// <summary>The point of a segment at parameter <paramref name="t"/> in 0 … 1 (not proportional to distance).</summary>
    public Vector3 Evaluate(int segment, float t)
    {
        var (p0, p1, p2, p3) = GetPointsInSegment(segment);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The derivative of a segment at parameter <paramref name="t"/>.</summary>
    public Vector3 EvaluateDerivative(int segment, float t)
    {
        var (p0, p1, p2, p3) = GetPointsInSegment(segment);
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    private static Vector3[] BuildSegments(Vector3[] anchors)
    {
        int n = anchors.Length;
        if (n < 2) return [];

        // Each inner anchor's tangent bisects the directions to its neighbours; its controls reach a fraction of the
        // distance to each neighbour along it, which keeps short segments from overshooting next to long ones.
        var controlIn = new Vector3[n];
        var controlOut = new Vector3[n];
        for (int i = 1; i < n - 1; i++)
        {
            var toPrev = anchors[i - 1] - anchors[i];
            var toNext = anchors[i + 1] - anchors[i];
            float prevLen = toPrev.Length(), nextLen = toNext.Length();
            var dir = toNext / nextLen - toPrev / prevLen;
            // A hairpin (the path doubling back on itself) leaves no bisector; leave along the way ahead.
            dir = dir.LengthSquared() < 1e-10f ? toNext / nextLen : Vector3.Normalize(dir);
            controlIn[i] = anchors[i] - dir * prevLen * ControlReach;
            controlOut[i] = anchors[i] + dir * nextLen * ControlReach;
        }

        // Free ends aim at the neighbour's control point, as a natural spline end would.
        if (n == 2)
        {
            var d = anchors[1] - anchors[0];
            controlOut[0] = anchors[0] + d * ControlReach;
            controlIn[1] = anchors[1] - d * ControlReach;
        }
        else
        {
            controlOut[0] = (anchors[0] + controlIn[1]) * 0.5f;
            controlIn[n - 1] = (anchors[n - 1] + controlOut[n - 2]) * 0.5f;
        }

        var points = new Vector3[(n - 1) * 4];
        for (int s = 0; s < n - 1; s++)
        {
            points[s * 4] = anchors[s];
            points[s * 4 + 1] = controlOut[s];
            points[s * 4 + 2] = controlIn[s + 1];
            points[s * 4 + 3] = anchors[s + 1];
        }
        return points;
    }
}
