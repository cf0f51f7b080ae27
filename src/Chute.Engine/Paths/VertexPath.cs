using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Paths;

/// <summary>
/// A <see cref="BezierPath"/> sampled into a polyline with the cumulative distance at every vertex, in world space.
/// Queries by distance are a binary search over those distances; the closest-distance query walks a bounding-volume
/// tree over the polyline's segments. No query allocates. A path with no vertex answers the origin; a path of a single
/// vertex (one anchor, or anchors that all coincide) has length 0 and answers that vertex.
/// </summary>
/// <remarks>
/// The rotation at a distance turns +z onto the direction of travel and +y onto the path's up. The up is carried
/// along the path by rotation-minimising frames from the world's +y at the start, with a gentle pull back toward
/// level, so it never flips and a spiral does not leave the path banked. On a bend it stays level; it rolls only a
/// few degrees on a descending spiral. Callers that want an exactly level frame take the pitch and yaw of the
/// rotation and drop its roll.
/// </remarks>
public sealed partial class VertexPath
{
    private readonly Vector3[] _points;
    private readonly Vector3[] _tangents;
    private readonly Vector3[] _normals;
    private readonly Quaternion[] _rotations;
    private readonly float[] _cumulative;
    private readonly SegmentTree _tree;

    /// <summary>Samples <paramref name="bezierPath"/>.</summary>
    /// <param name="maxSpacing">The most distance between neighbouring vertices, in world units.</param>
    /// <param name="maxAngleError">The most the direction may turn between neighbouring vertices, in degrees.</param>
    public VertexPath(BezierPath bezierPath, float maxSpacing = DefaultMaxSpacing, float maxAngleError = DefaultMaxAngleError)
    {
        ArgumentNullException.ThrowIfNull(bezierPath);
        if (!(maxSpacing > 0f)) throw new ArgumentOutOfRangeException(nameof(maxSpacing), maxSpacing, "The spacing must be positive.");
        if (!(maxAngleError > 0f)) throw new ArgumentOutOfRangeException(nameof(maxAngleError), maxAngleError, "The angle must be positive.");

        Sample(bezierPath, maxSpacing, maxAngleError, out _points, out _tangents);
        _normals = TransportUp(_points, _tangents);
        _rotations = new Quaternion[_points.Length];
        for (int i = 0; i < _points.Length; i++) _rotations[i] = Transform.LookRotation(_tangents[i], _normals[i]);
        _cumulative = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        length = _points.Length == 0 ? 0f : _cumulative[^1];
        _tree = new SegmentTree(_points);
    }

    public const float DefaultMaxSpacing = 0.5f;
    public const float DefaultMaxAngleError = 2f;

    /// <summary>The length of the polyline, in world units.</summary>
    public float length { get; }

    public int NumPoints => _points.Length;

    public Vector3 GetPoint(int index) => _points[index];
    public Vector3 GetTangent(int index) => _tangents[index];
    public Vector3 GetNormal(int index) => _normals[index];
    public Quaternion GetRotation(int index) => _rotations[index];

    /// <summary>The distance along the path of every vertex: 0 at the first, <see cref="length"/> at the last.</summary>
    public ReadOnlySpan<float> cumulativeLengthAtEachVertex => _cumulative;

    // ---- Queries by distance ---------------------------------------------------------------------

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        if (_points.Length == 0) return Vector3.Zero;
        Locate(distance, endOfPathInstruction, out int i, out float f);
        return f == 0f ? _points[i] : Vector3.Lerp(_points[i], _points[i + 1], f);
    }

    /// <summary>The unit direction of travel at the distance.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        if (_points.Length == 0) return Vector3.UnitZ;
        Locate(distance, endOfPathInstruction, out int i, out float f);
        if (f == 0f) return _tangents[i];
        // Only at a cusp (a path doubling back) can neighbouring directions cancel out.
        var direction = Vector3.Lerp(_tangents[i], _tangents[i + 1], f);
        return direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : _tangents[i];
    }

    /// <summary>The path's up at the distance: a unit vector at right angles to the direction of travel.</summary>
    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        if (_points.Length == 0) return Vector3.UnitY;
        return Vector3.Transform(Vector3.UnitY, GetRotationAtDistance(distance, endOfPathInstruction));
    }

    /// <summary>The rotation that turns +z onto the direction of travel and +y onto the path's up.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        if (_points.Length == 0) return Quaternion.Identity;
        Locate(distance, endOfPathInstruction, out int i, out float f);
        if (f == 0f) return _rotations[i];
        // Neighbouring frames differ by a couple of degrees at most, where a normalised lerp is as good as a slerp.
        var a = _rotations[i];
        var b = _rotations[i + 1];
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, f));
    }

    /// <summary>Maps a distance onto 0 … <see cref="length"/> by the end-of-path mode.</summary>
    public float WrapDistance(float distance, EndOfPathInstruction endOfPathInstruction)
    {
        float len = length;
        if (!float.IsFinite(distance) || len <= 0f) return 0f;
        switch (endOfPathInstruction)
        {
            case EndOfPathInstruction.Loop:
                distance %= len;
                if (distance < 0f) distance += len;
                return distance;
            case EndOfPathInstruction.Reverse:
                distance %= 2f * len;
                if (distance < 0f) distance += 2f * len;
                return distance > len ? 2f * len - distance : distance;
            default:
                return Math.Clamp(distance, 0f, len);
        }
    }

    /// <summary>Finds the segment that holds the distance, and how far into it the distance lies (0 … 1).</summary>
    private void Locate(float distance, EndOfPathInstruction endOfPathInstruction, out int index, out float fraction)
    {
        int last = _points.Length - 1;
        if (last == 0)
        {
            index = 0;
            fraction = 0f;
            return;
        }
        float d = WrapDistance(distance, endOfPathInstruction);

        // The last vertex whose cumulative distance does not exceed d, kept below the final vertex so that
        // index + 1 is always a vertex.
        int lo = 0, hi = last - 1;
        var cumulative = _cumulative;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cumulative[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        index = lo;
        float segment = cumulative[lo + 1] - cumulative[lo];
        fraction = segment > 0f ? Math.Clamp((d - cumulative[lo]) / segment, 0f, 1f) : 0f;
    }

    // ---- Closest point ---------------------------------------------------------------------------

    /// <summary>The distance along the path of the path point nearest to <paramref name="worldPoint"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint)
    {
        if (_points.Length < 2) return 0f;
        _tree.FindClosest(_points, worldPoint, out int segment, out float t);
        return _cumulative[segment] + (_cumulative[segment + 1] - _cumulative[segment]) * t;
    }

    /// <summary>The path point nearest to <paramref name="worldPoint"/>.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 worldPoint)
    {
        if (_points.Length == 0) return Vector3.Zero;
        if (_points.Length == 1) return _points[0];
        _tree.FindClosest(_points, worldPoint, out int segment, out float t);
        return Vector3.Lerp(_points[segment], _points[segment + 1], t);
    }
}
