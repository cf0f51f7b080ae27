using System.Numerics;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Chute.Engine.Tests.Physics;

/// <summary>
/// A static mesh answers rays from its own triangle tree rather than from Jitter2 shapes: every ray must meet the very
/// triangle, at the very distance and normal, that Jitter2's triangle shapes give, or the ride would change.
/// </summary>
public sealed class TriangleSurfaceTests
{
    /// <summary>A bumpy trough: 24 × 40 cells, front side up, whose walls rise toward both sides.</summary>
    private static Mesh Trough()
    {
        const int columns = 24, rows = 40;
        var vertices = new Vector3[(columns + 1) * (rows + 1)];
        for (int z = 0; z <= rows; z++)
            for (int x = 0; x <= columns; x++)
            {
                float u = x / (float)columns * 2f - 1f;
                vertices[z * (columns + 1) + x] = new Vector3(u * 6f, 3f * u * u + 0.3f * MathF.Sin(z * 0.7f + x), z * 1.5f);
            }
        var triangles = new List<ushort>();
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++)
            {
                int a = z * (columns + 1) + x, b = a + columns + 1, c = a + 1, d = b + 1;
                triangles.AddRange([(ushort)a, (ushort)b, (ushort)c, (ushort)c, (ushort)b, (ushort)d]);
            }
        // A triangle with no area, which neither side may report.
        triangles.AddRange([0, 0, 1]);
        var mesh = new Mesh("trough") { vertices = vertices, triangles = [.. triangles] };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(17f, -3f, 2f)]
    public void Rays_meet_the_mesh_exactly_where_Jitter2_triangle_shapes_do(float yaw, float x, float scaleY)
    {
        var mesh = Trough();
        var position = new Vector3(x, 1.25f, -4f);
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0.05f, 0f);
        var scale = new Vector3(1f, scaleY, 1f);
        using var world = TestWorld.Create();
        var floor = world.CreateObject("Trough");
        floor.layer = 9;
        floor.transform.SetPositionAndRotation(position, rotation);
        floor.transform.localScale = scale;
        var collider = floor.AddComponent<MeshCollider>();
        collider.sharedMesh = mesh;
        world.Step(PhysicsScene.Step);
        var host = collider.host!;

        // The reference: every triangle as a Jitter2 shape on a static body at the same pose.
        using var reference = new Jitter2.World();
        var scaled = mesh.vertices.Select(v => v * scale).ToArray();
        var triangles = TriangleMesh.Create(scaled, mesh.triangles, ignoreDegenerated: true);
        var body = reference.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = host.Position;
        body.Orientation = host.Orientation;
        body.AddShapes(Enumerable.Range(0, triangles.Indices.Length).Select(i => (RigidBodyShape)new TriangleShape(triangles, i)), MassInertiaUpdateMode.Preserve);

        var random = new Random(5);
        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            var origin = new Vector3(x + (float)random.NextDouble() * 30f - 15f, (float)random.NextDouble() * 20f - 4f, -4f + (float)random.NextDouble() * 70f - 5f);
            // Mostly the ground probes' way down, some slanted, some from below (which the backs of triangles let through).
            var direction = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, i % 5 == 0 ? 1f : -2f, (float)random.NextDouble() - 0.5f));
            float maxDistance = i % 3 == 0 ? 6f : 50f;
            bool hit = world.Physics.Raycast(origin, direction, maxDistance, 1 << 9, out var got);

            // The same direction and nudged start the engine gives its rays, against Jitter2's tree.
            var dir = direction / direction.Length();
            var start = origin + Nudge(origin, dir);
            bool expected = reference.DynamicTree.RayCast(new JVector(start.X, start.Y, start.Z), new JVector(dir.X, dir.Y, dir.Z),
                maxDistance, null, r => r.Normal.LengthSquared() > 0f, out _, out var normal, out float lambda);
            Assert.True(expected == hit, $"ray {i} {origin} {dir} {maxDistance}: {hit} {got.distance} {got.normal}");
            if (!hit) continue;
            hits++;
            Assert.Equal(lambda, got.distance);
            Assert.Equal(new Vector3(normal.X, normal.Y, normal.Z), got.normal);
            Assert.Equal(start + dir * lambda, got.point);
        }
        Assert.InRange(hits, 200, 2000);
    }

    private static Vector3 Nudge(Vector3 origin, Vector3 dir)
    {
        float size = MathF.Max(2e-4f, MathF.Max(MathF.Abs(origin.X), MathF.Max(MathF.Abs(origin.Y), MathF.Abs(origin.Z))) * 2e-7f);
        var k = new Vector3(0.8017f, 0.2672f, 0.5345f) * size;
        return k - dir * Vector3.Dot(k, dir);
    }

    [Fact]
    public void The_jitter2_mesh_over_a_surface_has_the_triangles_and_neighbours_jitter2_makes_itself()
    {
        Assert.True(SharedTriangleMesh.FindsBoth);
        var trough = Trough();
        // Awkward cases beside the trough's grid: a triangle twice (its edges' first owner wins), a fan of three
        // round one edge, and a sliver that is only just not degenerate.
        ushort[] extra = [5, 31, 6, 5, 31, 6, 40, 41, 66, 41, 40, 67, 40, 41, 68, 7, 8, 9];
        var vertices = trough.vertices.Select(v => v.ToJitter()).ToArray();
        vertices[8] = (vertices[7] + vertices[9]) * 0.5f + new JVector(0f, 1e-4f, 0f);
        ushort[] indices = [.. trough.triangles, .. extra];

        var expected = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        var shared = SharedTriangleMesh.Create(vertices, indices);

        Assert.Equal(expected.Vertices.ToArray(), shared.Vertices.ToArray());
        Assert.Equal(expected.Indices.Length, shared.Indices.Length);
        for (int i = 0; i < expected.Indices.Length; i++)
        {
            var (e, g) = (expected.Indices[i], shared.Indices[i]);
            Assert.Equal((e.IndexA, e.IndexB, e.IndexC), (g.IndexA, g.IndexB, g.IndexC));
            Assert.Equal((e.NeighborA, e.NeighborB, e.NeighborC), (g.NeighborA, g.NeighborB, g.NeighborC));
            Assert.Equal(e.Normal, g.Normal);
        }
    }
}
