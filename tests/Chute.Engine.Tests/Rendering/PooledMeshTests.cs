using System.Numerics;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Rendering;

/// <summary>
/// A mesh built into pooled arrays uses only their front, up to its counts; past them lies whatever the arrays held
/// before. Bounds, normals, ray casts and merging must never see that.
/// </summary>
public class PooledMeshTests
{
    /// <summary>A unit floor quad at y = 0 in arrays twice too long, with a junk triangle far above after the counts.</summary>
    private static Mesh FloorInLongArrays()
    {
        var junk = new Vector3(0f, 50f, 0f);
        Vector3[] vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1), junk, junk + Vector3.UnitX, junk + Vector3.UnitZ, junk];
        var colors = new Color32[8];
        Array.Fill(colors, Color32.White);
        ushort[] triangles = [0, 3, 2, 0, 2, 1, 4, 6, 5, 4, 6, 5];
        var mesh = new Mesh("Pooled floor");
        mesh.SetData(vertices, new Vector3[8], colors, triangles, vertexCount: 4, indexCount: 6);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    [Fact]
    public void Bounds_normals_rays_and_merges_go_by_the_counts_not_the_arrays()
    {
        var mesh = FloorInLongArrays();
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2, 0, 2)), mesh.bounds);
        Assert.All(mesh.normals.AsSpan(0, 4).ToArray(), n => Assert.Equal(Vector3.UnitY, n));

        using var world = TestWorld.Create();
        var floor = world.CreateObject("Floor");
        floor.AddComponent<MeshCollider>().sharedMesh = mesh;
        world.Step(1f / 50f);
        Assert.True(world.Physics.Raycast(new Vector3(0.2f, 5f, 0.1f), -Vector3.UnitY, 100f, ~0, out var hit));
        Assert.Equal(0f, hit.point.Y, 4);
        // The junk triangle above would stop a ray from higher up first.
        Assert.True(world.Physics.Raycast(new Vector3(0.2f, 60f, 0.1f), -Vector3.UnitY, 100f, ~0, out hit));
        Assert.Equal(0f, hit.point.Y, 4);

        var part = world.CreateObject("Part").AddComponent<MeshRenderer>();
        part.mesh = mesh;
        var merged = Assert.Single(StaticBatch.Combine(world.CreateObject("Merged"), [part], _ => 0));
        Assert.Equal(4, merged.mesh!.vertexCount);
        Assert.Equal(6, merged.mesh.indexCount);
    }

    [Fact]
    public void A_mesh_that_gives_its_arrays_back_is_empty_and_a_new_array_is_used_whole()
    {
        var mesh = FloorInLongArrays();
        var (vertices, _, _, triangles) = mesh.TakeData();
        Assert.Equal(8, vertices.Length);
        Assert.Equal(12, triangles.Length);
        Assert.Equal(0, mesh.vertexCount);
        Assert.Equal(0, mesh.indexCount);

        // Assigning arrays of its own drops the counts that belonged to the pooled ones.
        var again = FloorInLongArrays();
        again.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        again.triangles = [0, 2, 1];
        Assert.Equal(3, again.vertexCount);
        Assert.Equal(3, again.indexCount);
    }

    [Fact]
    public void Arrays_a_collider_stands_on_are_never_given_back_for_another_mesh_to_fill()
    {
        var mesh = FloorInLongArrays();
        var normals = mesh.normals;
        var colors = mesh.colors;
        using var world = TestWorld.Create();
        world.CreateObject("Floor").AddComponent<MeshCollider>().sharedMesh = mesh;
        world.Step(1f / 50f);

        // The collider's triangles read the mesh's own vertices and indices; the rest is the pool's again.
        var given = mesh.TakeData();
        Assert.Empty(given.Vertices);
        Assert.Empty(given.Triangles);
        Assert.Same(normals, given.Normals);
        Assert.Same(colors, given.Colors);

        // The emptied mesh is not rebuilt until the next step: the collider still stands where it stood.
        Array.Fill(given.Normals, Vector3.UnitX);
        Assert.True(world.Physics.Raycast(new Vector3(0.2f, 5f, 0.1f), -Vector3.UnitY, 100f, ~0, out var hit));
        Assert.Equal(0f, hit.point.Y, 4);

        // A mesh given new arrays since hands those back whole.
        var again = FloorInLongArrays();
        world.CreateObject("Other floor").AddComponent<MeshCollider>().sharedMesh = again;
        world.Step(1f / 50f);
        again.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        again.triangles = [0, 2, 1];
        var fresh = again.TakeData();
        Assert.Equal(3, fresh.Vertices.Length);
        Assert.Equal(3, fresh.Triangles.Length);
    }
}
