/*
 * Checks the slide's geometry: the cross-section heights from SlideProfile, and the collision,
 * near and far meshes that SlideMeshes sweeps along a path. The shape tests work on the mesh
 * arrays directly, while SlideProbeTests puts the collision chunks into a physics world and casts
 * rays at them. Both rest on the same convention: a frame gives a point on the curve and a level
 * right vector, and the profile gives the surface height relative to that point.
 */
using System.Numerics;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Tracks;

public class SlideMeshTests
{
    /// <summary>
    /// Drops 4 units from each point to the next while turning from +Z towards +X, so the tests
    /// meet both slope and bend.
    /// </summary>
    private static VertexPath Curve() => new(new BezierPath(
    [
        new Vector3(0, 50, 0), new Vector3(0, 46, 40), new Vector3(20, 42, 80), new Vector3(60, 38, 100), new Vector3(100, 34, 110),
    ]));

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(10f)]
    public void Probes_from_a_unit_above_the_curve_reach_the_surface_across_the_riding_range(float width)
    {
        var profile = new SlideProfile(width);
        // Here d is a share of the half width, from one rim to the other. Rounding in the repeated
        // steps may stop it short of 1, but the rim itself is checked after the loop.
        for (float d = -1f; d <= 1f; d += 0.05f)
        {
            float h = profile.Height(d * width * 0.5f);
            Assert.InRange(h, -4f + 0.01f, 1f - 0.01f); // a 5-unit probe starting 1 unit up
        }
        // On a slide 10 wide the rim must stand at least 3.5 above the floor.
        Assert.True(profile.Height(width * 0.5f) - profile.Height(0) >= 0.35f * width, "the rim is well up the wall");
        Assert.True(profile.LipHeight > profile.Height(width * 0.5f));
    }

    [Fact]
    public void The_collision_surface_faces_up_and_every_chunk_fits_16_bit_indices()
    {
        var path = Curve();
        var profile = new SlideProfile(8f);
        var collision = SlideMeshes.BuildCollision(path, profile);
        var visual = SlideMeshes.BuildVisual(path, profile, Color.FromHex("#2FA8FF"), Color.White);

        Assert.NotEmpty(collision);
        // With 65536 vertices the highest index is 65535, the largest a 16-bit index can hold.
        foreach (var mesh in collision.Concat(visual)) Assert.True(mesh.vertices.Length <= 65536);
        foreach (var mesh in collision)
        {
            var v = mesh.vertices;
            for (int i = 0; i < mesh.triangles.Length; i += 3)
            {
                // The winding decides the sign: corners (0,0,0), (0,0,1), (1,0,0) give (0,1,0),
                // which faces up. A triangle without area gives zero and fails as well.
                var n = Vector3.Cross(v[mesh.triangles[i + 1]] - v[mesh.triangles[i]], v[mesh.triangles[i + 2]] - v[mesh.triangles[i]]);
                Assert.True(n.Y > 0, $"triangle {i / 3} of {mesh.Name} faces down");
            }
        }
    }

    [Fact]
    public void The_distant_chunks_cover_the_same_stretches_in_the_same_colours_with_far_fewer_triangles()
    {
        var path = Curve();
        var profile = new SlideProfile(10.78f);
        var track = Color.FromHex("#2FA8FF");
        var near = SlideMeshes.BuildVisual(path, profile, track, Color.White);
        var far = SlideMeshes.BuildFarVisual(path, profile, track, Color.White);

        Assert.Equal(near.Count, far.Count);
        for (int i = 0; i < near.Count; i++)
        {
            // Both lengths count indices, so the ratio is that of the triangles: for 300 near
            // triangles the far chunk must have fewer than 100.
            Assert.True(far[i].triangles.Length * 3 < near[i].triangles.Length, $"{far[i].triangles.Length / 3} of {near[i].triangles.Length / 3} triangles");
            Assert.True(Vector3.Distance(near[i].bounds.min, far[i].bounds.min) < 0.5f && Vector3.Distance(near[i].bounds.max, far[i].bounds.max) < 0.5f,
                $"chunk {i} spans {far[i].bounds} far, {near[i].bounds} near");
            Assert.True(near[i].colors.ToHashSet().SetEquals(far[i].colors), $"chunk {i} changes colours");
            // Each band keeps its colour: the trough's middle in the middle of every band is the same colour near and far.
            for (float d = SlideMeshes.BandLength * 0.5f; d < path.length; d += SlideMeshes.BandLength)
                if (MiddleColour(near[i], path, profile, d) is { } c) Assert.Equal(c, MiddleColour(far[i], path, profile, d));
        }
    }

    /// <summary>The colour of the trough floor straight below the curve at <paramref name="distance"/>, if this chunk holds it.</summary>
    private static Color32? MiddleColour(Mesh mesh, VertexPath path, SlideProfile profile, float distance)
    {
        // The offset of 0.01 keeps the point off the exact centre line, where an edge shared by
        // two triangles would let their order decide the match.
        var point = SlideMeshes.SurfacePoint(SlideMeshes.Frame(path, distance), profile, 0.01f);
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]];
            var b = mesh.vertices[mesh.triangles[t + 1]];
            var c = mesh.vertices[mesh.triangles[t + 2]];
            // The first corner's colour stands for the whole triangle.
            if (Inside(point, a, b, c)) return mesh.colors[mesh.triangles[t]];
        }
        // Null means the distance lies in another chunk. The caller skips it for the near mesh,
        // but once the near mesh has a colour, a null from the far one fails the comparison.
        return null;
    }

    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Seen from above, with a little tolerance in height.
        if (MathF.Abs(p.Y - (a.Y + b.Y + c.Y) / 3f) > 1f) return false;
        // Twice the signed area of the triangle a, b, p in the XZ plane; the sign tells on which
        // side of the edge p lies.
        static float Side(Vector3 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);
        float s1 = Side(p, a, b), s2 = Side(p, b, c), s3 = Side(p, c, a);
        // Accepting all signs positive or all negative makes the test independent of winding, and
        // a zero counts a point on an edge as inside.
        return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    [Fact]
    public void The_surface_below_a_lateral_offset_lies_where_the_rider_expects_it()
    {
        var path = Curve();
        var profile = new SlideProfile(8f);
        var f = SlideMeshes.Frame(path, 60f);
        // An offset of 4 is the rim of a slide 8 wide.
        var p = SlideMeshes.SurfacePoint(f, profile, 4f);
        // Lateral offset along the level right, height from the profile.
        Assert.Equal(4f, Vector3.Dot(p - f.point, f.right), 3);
        Assert.Equal(profile.Height(4f), p.Y - f.point.Y, 3);
        // A level right vector keeps the two measures apart: height added along world Y cannot
        // change the lateral offset.
        Assert.Equal(0f, f.right.Y, 5);
    }
}

/// <summary>
/// Casts the downward probe, 5 long from 1 above the curve, against real mesh colliders.
/// </summary>
public class SlideProbeTests
{
    [Fact]
    public void Ground_probes_hit_the_collision_surface_across_the_whole_riding_range()
    {
        using var world = TestWorld.Create();
        var path = new VertexPath(new BezierPath(
        [
            new Vector3(0, 50, 0), new Vector3(0, 46, 40), new Vector3(20, 42, 80), new Vector3(60, 38, 100), new Vector3(100, 34, 110),
        ]));
        var profile = new SlideProfile(8f);
        foreach (var mesh in SlideMeshes.BuildCollision(path, profile))
        {
            // Each chunk becomes its own object with a collider on layer 9, the layer the probes
            // ask for.
            var o = world.CreateObject(mesh.Name);
            o.layer = 9;
            o.AddComponent<MeshCollider>().sharedMesh = mesh;
        }
        world.Step(TestWorld.Dt);

        // Stays 5 away from both ends of the path, where a probe could run past the surface.
        for (float d = 5; d < path.length - 5; d += 7.3f)
        {
            var f = SlideMeshes.Frame(path, d);
            // Steps of 0.25 are exact in binary, so the nine probes include both rims.
            for (float dev = -1f; dev <= 1f; dev += 0.25f)
            {
                var origin = f.point + f.right * (dev * 4f) + Vector3.UnitY;
                Assert.True(world.Physics.Raycast(origin, -Vector3.UnitY, 5f, 1 << 9, out var hit), $"miss at {d:0.0}, deviation {dev}");
                // The collision grid is coarser than the drawn one; within 8 cm is out of sight.
                Assert.InRange(hit.point.Y - f.point.Y - profile.Height(dev * 4f), -0.08f, 0.08f);
                // A normal with Y above 0.3 leans less than about 73 degrees from upright, even on
                // the steep wall at the rim.
                Assert.True(hit.normal.Y > 0.3f);
                // The same ray with only layer 8 in its mask must miss, which shows that the mask
                // is respected.
                Assert.False(world.Physics.Raycast(origin, -Vector3.UnitY, 5f, 1 << 8, out _));
            }
        }
    }
}
