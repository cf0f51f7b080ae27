/*
 * Checks that a curve turned into a polyline answers distance queries correctly: point, direction,
 * rotation and normal at a distance, and the nearest distance for a point in space. Anchors come
 * from TestPaths or are written out, go through BezierPath into VertexPath, and the results are
 * compared with geometry computed independently, such as a circle or a search over all segments.
 * Tolerances allow for the facets of the polyline. The later tests cover out-of-range distances,
 * paths without length, sharp turns, the up direction on a helix and the component that owns a
 * path.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Paths;

namespace Chute.Engine.Tests.Paths;

public class VertexPathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    private static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
    private static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    [Fact]
    public void A_straight_line_has_its_length_its_points_and_a_level_rotation()
    {
        var path = TestPaths.Straight(20f, 10f);

        Assert.Equal(20f, path.length, 3);
        Near(new Vector3(0, 0, 7.5f), path.GetPointAtDistance(7.5f), 1e-3f);
        var rotation = path.GetRotationAtDistance(13f);
        Near(Vector3.UnitZ, Forward(rotation), 1e-4f);
        Near(Vector3.UnitY, Up(rotation), 1e-4f);
    }

    [Fact]
    public void A_line_along_x_turns_forward_to_the_right_with_up_kept_up()
    {
        var path = new VertexPath(new BezierPath([new(0, 2, 0), new(10, 2, 0), new(30, 2, 0)]));

        var rotation = path.GetRotationAtDistance(5f);
        Near(Vector3.UnitX, Forward(rotation), 1e-4f);
        Near(Vector3.UnitY, Up(rotation), 1e-4f);
        Assert.Equal(90f, EulerAngles.FromQuaternion(rotation).Y, 2);
    }

    [Fact]
    public void A_quarter_arc_follows_the_circle_and_turns_with_its_tangent()
    {
        const float radius = 20f;
        var path = new VertexPath(new BezierPath(TestPaths.ArcAnchors(radius, 90f)));

        Assert.Equal(MathF.PI / 2 * radius, path.length, 0.05f);
        // The free ends of an open curve bend less than the circle would, so the tangent is checked inside them.
        for (int degrees = 15; degrees <= 75; degrees += 15)
        {
            float a = degrees * Mathf.Deg2Rad;
            // Scales the ideal arc length by the path's own total, so a small error in total
            // length does not show up as a shift along the curve in the point check.
            float d = a * radius * path.length / (MathF.PI / 2 * radius);
            Near(new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a)), path.GetPointAtDistance(d), 0.05f);
            var rotation = path.GetRotationAtDistance(d);
            Assert.True(Mathf.Angle(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)), Forward(rotation)) < 1f, $"forward off the tangent at {degrees}°");
            Assert.True(Mathf.Angle(Vector3.UnitY, Up(rotation)) < 0.5f, $"up tilted at {degrees}°");
        }
    }

    [Theory]
    [InlineData(30f, 25f)]   // outside the circle
    [InlineData(60f, 12f)]   // inside it
    [InlineData(45f, 20.5f)]
    public void The_closest_distance_to_a_point_off_the_arc_is_the_arc_length_to_its_foot(float degrees, float pointRadius)
    {
        const float radius = 20f;
        var path = new VertexPath(new BezierPath(TestPaths.ArcAnchors(radius, 90f)));
        float a = degrees * Mathf.Deg2Rad;
        // Raising the point by 3 does not move its foot, because the circle lies in the ground
        // plane; for 30° the foot is at 20 × π/6 ≈ 10.47 along.
        var point = new Vector3(pointRadius * MathF.Cos(a), 3f, pointRadius * MathF.Sin(a));

        // The polyline's facets shift the foot of a distant point by up to its offset times half a vertex's turn.
        float tolerance = 0.03f + MathF.Abs(pointRadius - radius) * 0.015f;
        Assert.Equal(a * radius, path.GetClosestDistanceAlongPath(point), tolerance);
        Near(new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a)), path.GetClosestPointOnPath(point), tolerance);
    }

    [Fact]
    public void Points_beyond_either_end_map_to_that_end()
    {
        var path = new VertexPath(new BezierPath(TestPaths.ArcAnchors(20f, 90f)));

        // The arc leaves (20, 0, 0) toward +z and ends at (0, 0, 20) heading for -x, so these
        // points lie behind the start and past the end.
        Assert.Equal(0f, path.GetClosestDistanceAlongPath(new Vector3(20, 0, -15)), 3);
        Assert.Equal(path.length, path.GetClosestDistanceAlongPath(new Vector3(-15, 0, 20)), 3);
    }

    [Fact]
    public void The_closest_distance_agrees_with_a_search_of_every_segment_on_a_winding_slide()
    {
        var path = new VertexPath(new BezierPath(TestPaths.Slide(200)));
        // A fixed seed makes the 500 queries repeatable; offsets of up to 60 units, against
        // anchors about 10 apart, bring distant stretches of the slide into competition.
        var random = new GameRandom(3);
        for (int i = 0; i < 500; i++)
        {
            var onPath = path.GetPointAtDistance(random.Range(0f, path.length));
            var query = onPath + random.insideUnitSphere * random.Range(0f, 60f);

            float bestDistance = float.PositiveInfinity, bestAlong = 0f;
            for (int s = 0; s < path.NumPoints - 1; s++)
            {
                var a = path.GetPoint(s);
                var ab = path.GetPoint(s + 1) - a;
                // Projects onto the segment and clamps to its ends. A segment of zero length would
                // give NaN here, the comparison below would be false and the segment would be
                // passed over.
                float t = Math.Clamp(Vector3.Dot(query - a, ab) / ab.LengthSquared(), 0f, 1f);
                float d = Vector3.Distance(query, a + ab * t);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    bestAlong = path.cumulativeLengthAtEachVertex[s] + ab.Length() * t;
                }
            }

            // Stop matters in the checks below: Loop would map a distance equal to the full length
            // back to the start.
            float found = path.GetClosestDistanceAlongPath(query);
            // Equally near points elsewhere on the path are as good an answer, so compare how near, not where.
            Assert.Equal(bestDistance, Vector3.Distance(query, path.GetPointAtDistance(found, EndOfPathInstruction.Stop)), 1e-3f);
            // Two places this far apart have to be a tie, so the one from the search must be as
            // near when looked up by distance; this also ties cumulativeLengthAtEachVertex to
            // GetPointAtDistance.
            if (MathF.Abs(found - bestAlong) > 1e-2f)
                Assert.Equal(bestDistance, Vector3.Distance(query, path.GetPointAtDistance(bestAlong, EndOfPathInstruction.Stop)), 1e-3f);
        }
    }

    [Fact]
    public void The_polyline_passes_every_anchor_and_keeps_its_vertices_close()
    {
        var anchors = TestPaths.Slide(60);
        var path = new VertexPath(new BezierPath(anchors));

        foreach (var anchor in anchors) Near(anchor, path.GetClosestPointOnPath(anchor), 1e-4f);
        for (int i = 1; i < path.NumPoints; i++)
            Assert.True(Vector3.Distance(path.GetPoint(i - 1), path.GetPoint(i)) <= VertexPath.DefaultMaxSpacing * 1.15f, $"gap after vertex {i - 1}");
    }

    /// <summary>
    /// Loop takes the distance modulo 20: 65 gives 5, -5 gives 15, and 20 itself gives 0. Reverse
    /// folds with a period of 40: 25 gives 40 - 25 = 15, 45 gives 5, and -5 gives 5. Stop clamps to
    /// 0 and 20.
    /// </summary>
    [Theory]
    // On a 20-unit line along +z.
    [InlineData(EndOfPathInstruction.Loop, 7f, 7f)]
    [InlineData(EndOfPathInstruction.Loop, 20f, 0f)]
    [InlineData(EndOfPathInstruction.Loop, 25f, 5f)]
    [InlineData(EndOfPathInstruction.Loop, -5f, 15f)]
    [InlineData(EndOfPathInstruction.Loop, 65f, 5f)]
    [InlineData(EndOfPathInstruction.Reverse, 7f, 7f)]
    [InlineData(EndOfPathInstruction.Reverse, 20f, 20f)]
    [InlineData(EndOfPathInstruction.Reverse, 25f, 15f)]
    [InlineData(EndOfPathInstruction.Reverse, 45f, 5f)]
    [InlineData(EndOfPathInstruction.Reverse, -5f, 5f)]
    [InlineData(EndOfPathInstruction.Stop, 7f, 7f)]
    [InlineData(EndOfPathInstruction.Stop, 0f, 0f)]
    [InlineData(EndOfPathInstruction.Stop, 20f, 20f)]
    [InlineData(EndOfPathInstruction.Stop, 25f, 20f)]
    [InlineData(EndOfPathInstruction.Stop, -5f, 0f)]
    public void End_of_path_modes_map_distances_at_and_beyond_the_ends(EndOfPathInstruction mode, float distance, float expectedZ)
    {
        var path = TestPaths.Straight(20f, 10f);

        Near(new Vector3(0, 0, expectedZ), path.GetPointAtDistance(distance, mode), 2e-3f);
        // Rotation follows the curve, not the traveller: on Reverse's way back, at 25 for example,
        // forward is still +z.
        Near(Vector3.UnitZ, Forward(path.GetRotationAtDistance(distance, mode)), 1e-4f);
    }

    /// <summary>
    /// No anchors give the origin; one anchor, alone or repeated, gives that anchor.
    /// </summary>
    public static TheoryData<Vector3[], Vector3> DegenerateAnchors => new()
    {
        { [], Vector3.Zero },
        { [new(3, 4, 5)], new(3, 4, 5) },
        { [new(3, 4, 5), new(3, 4, 5)], new(3, 4, 5) },
        { [new(3, 4, 5), new(3, 4, 5), new(3, 4, 5)], new(3, 4, 5) },
    };

    [Theory]
    [MemberData(nameof(DegenerateAnchors))]
    public void A_path_without_length_answers_its_only_point(Vector3[] anchors, Vector3 expected)
    {
        var path = new VertexPath(new BezierPath(anchors));

        Assert.Equal(0f, path.length);
        foreach (var mode in new[] { EndOfPathInstruction.Loop, EndOfPathInstruction.Reverse, EndOfPathInstruction.Stop })
        {
            // NaN and infinity are included because neither they nor a division by the zero length
            // may leak into the result; the comparisons are exact.
            foreach (var d in new[] { 0f, 5f, -5f, float.NaN, float.PositiveInfinity })
            {
                Assert.Equal(expected, path.GetPointAtDistance(d, mode));
                Assert.Equal(Quaternion.Identity, path.GetRotationAtDistance(d, mode));
                Assert.Equal(Vector3.UnitZ, path.GetDirectionAtDistance(d, mode));
            }
        }
        Assert.Equal(0f, path.GetClosestDistanceAlongPath(new Vector3(9, 9, 9)));
        Assert.Equal(expected, path.GetClosestPointOnPath(new Vector3(9, 9, 9)));
    }

    [Fact]
    public void Repeated_anchors_and_a_hairpin_give_a_finite_path()
    {
        // The second and third anchors coincide, and the path then doubles straight back to its
        // start before turning aside; the chords add up to 10 + 10 + 5 = 25.
        var path = new VertexPath(new BezierPath([new(0, 0, 0), new(0, 0, 10), new(0, 0, 10), new(0, 0, 0), new(5, 0, 0)]));

        Assert.True(float.IsFinite(path.length) && path.length > 20f);
        for (float d = 0; d <= path.length; d += 0.25f)
        {
            var p = path.GetPointAtDistance(d);
            var q = path.GetRotationAtDistance(d);
            var t = path.GetDirectionAtDistance(d);
            // Summing the components is enough: a NaN or infinite one makes the whole sum
            // non-finite.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W) && float.IsFinite(t.X + t.Y + t.Z), $"not finite at {d}");
        }
    }

    [Fact]
    public void Up_stays_continuous_and_upright_down_a_descending_helix()
    {
        // Three turns of radius 15, dropping 6 units a turn.
        var path = new VertexPath(new BezierPath(TestPaths.ArcAnchors(15f, 3 * 360f, 15f, dropPerTurn: 6f)));

        var previousUp = path.GetNormalAtDistance(0f);
        // Starts at 0.2 so that the sample 0.05 behind stays on the path; the one ahead is clamped
        // to the end.
        for (float d = 0.2f; d <= path.length; d += 0.2f)
        {
            var rotation = path.GetRotationAtDistance(d);
            var up = Up(rotation);
            var travel = path.GetPointAtDistance(MathF.Min(d + 0.05f, path.length)) - path.GetPointAtDistance(d - 0.05f);
            Assert.True(Mathf.Angle(travel, Forward(rotation)) < 1.5f, $"forward off the direction of travel at {d}");
            Assert.True(MathF.Abs(Vector3.Dot(up, Forward(rotation))) < 1e-3f, $"up not square to forward at {d}");
            // A step of 0.2 on a radius of 15 turns the heading by about 0.8°, so a change of 2°
            // in the up direction cannot come from the curve's own turning.
            Assert.True(Mathf.Angle(previousUp, up) < 2f, $"up jumped at {d}");
            // Transport alone would roll the up about 23° a turn here; it must stay near level instead.
            var forward = Forward(rotation);
            // World up with its part along forward removed: the most upright direction still
            // square to travel. The helix drops 6 in about 94 units, a slope under 4°.
            var level = Vector3.UnitY - forward.Y * forward;
            Assert.True(Mathf.Angle(level, up) < 8f, $"up rolled away from level at {d}: {up}");
            previousUp = up;
        }
    }

    [Fact]
    public void Assigning_a_curve_to_the_path_component_rebuilds_the_queries()
    {
        using var world = TestWorld.Create();
        var creator = world.AddObject<PathCreator>("path");
        int updates = 0;
        creator.pathUpdated += () => updates++;

        // A path is available before a curve is assigned; it has no length.
        Assert.Equal(0f, creator.path.length);
        creator.bezierPath = new BezierPath([new(0, 0, 0), new(0, 0, 10)]);

        Assert.Equal(1, updates);
        Assert.Equal(10f, creator.path.length, 3);
        Near(new Vector3(0, 0, 4), creator.path.GetPointAtDistance(4f), 1e-3f);
    }
}
