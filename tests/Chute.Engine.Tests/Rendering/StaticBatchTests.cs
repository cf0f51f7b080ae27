/*
 * Checks that StaticBatch.Combine joins renderers by group and material into world-space meshes,
 * and that it splits a group that grows too large. Part and FarBox supply small meshes with known
 * vertex counts, so the counts in a merged mesh show which sources went into it.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Rendering;

public class StaticBatchTests
{
    [Fact]
    public void Renderers_merge_group_by_group_and_look_by_look_in_world_space_and_the_originals_go_dark()
    {
        using var world = TestWorld.Create();
        var white = new Material(Color.White);
        var red = new Material(new Color(1, 0, 0));
        var a = Part(world, "A", new Vector3(10, 0, 0), 90f, white, far: true);
        var b = Part(world, "B", new Vector3(0, 5, 0), 0f, white, far: false);
        var c = Part(world, "C", new Vector3(0, 0, 50), 0f, white, far: false);
        var d = Part(world, "D", new Vector3(0, 0, 3), 0f, red, far: false);
        var off = Part(world, "Off", Vector3.Zero, 0f, white, far: false);
        // Switched off before combining, so it must add nothing to the merge; its 24 vertices
        // would otherwise show up in the first batch.
        off.enabled = false;

        var holder = world.CreateObject("Merged");
        // The group comes from depth: C at z = 50 falls in group 1, the others in group 0. D
        // shares a group with A and B but not their material, so it still gets its own batch.
        var merged = StaticBatch.Combine(holder, [a, b, c, d, off], r => r.transform.position.Z < 20f ? 0 : 1);

        // In order of first appearance: group 0 in white (A and B), group 1 in white (C), group 0 in red (D); the
        // switched-off one is left alone.
        Assert.Equal(3, merged.Count);
        Assert.All([a, b, c, d], r => Assert.False(r.enabled));
        Assert.False(off.enabled);
        var ab = merged[0];
        // A box has 4 vertices for each of its 6 faces, 24 in all, so A and B together make 48.
        Assert.Equal(48, ab.mesh!.vertices.Length);
        Assert.Equal(Color.White, ab.sharedMaterial.color);
        Assert.Equal(new Color(1, 0, 0), merged[2].sharedMaterial.color);
        Assert.Equal(24, merged[1].mesh!.vertices.Length);
        // A's box turned a quarter about y and moved: its +x face now faces −z, and B's box sits 5 up.
        Assert.Contains(ab.mesh.vertices, v => Vector3.Distance(v, new Vector3(10.5f, 0.5f, 0.5f)) < 1e-4f);
        Assert.Contains(ab.mesh.vertices, v => Vector3.Distance(v, new Vector3(0.5f, 5.5f, 0.5f)) < 1e-4f);
        // The first 24 normals are A's, as it was merged first; B's unturned box has a −z face of
        // its own and must not answer for it.
        Assert.Contains(ab.mesh.normals.Take(24), n => Vector3.Distance(n, -Vector3.UnitZ) < 1e-4f);
        // A had a far mesh, B did not: the far version holds A's far mesh and B's own.
        Assert.NotNull(ab.farMesh);
        Assert.Equal(8 + 24, ab.farMesh!.vertices.Length);
        // Taken from A, the only one of the pair given a far distance here.
        Assert.Equal(60f, ab.farDistance);
        Assert.Null(merged[1].farMesh);
    }

    [Fact]
    public void A_group_past_the_vertex_limit_is_split()
    {
        using var world = TestWorld.Create();
        var material = new Material(Color.White);
        // Two of these planes make 45,602 vertices and three make 68,403. The limit lies between,
        // so three parts need two batches.
        var big = MeshBuilder.Plane(10, 10, Color.White, 150); // 151² = 22,801 vertices
        var parts = Enumerable.Range(0, 3).Select(i =>
        {
            var r = world.CreateObject("P" + i).AddComponent<MeshRenderer>();
            r.mesh = big;
            r.sharedMaterial = material;
            return r;
        }).ToList();

        var merged = StaticBatch.Combine(world.CreateObject("Merged"), parts, _ => 0);

        Assert.Equal(2, merged.Count);
        Assert.All(merged, m => Assert.True(m.mesh!.vertices.Length <= StaticBatch.MaxVertices));
        // Splitting must neither lose nor repeat a triangle.
        Assert.Equal(3 * big.triangles.Length, merged.Sum(m => m.mesh!.triangles.Length));
    }

    private static MeshRenderer Part(World world, string name, Vector3 position, float yaw, Material material, bool far)
    {
        var obj = world.CreateObject(name);
        obj.transform.position = position;
        obj.transform.eulerAngles = new Vector3(0, yaw, 0);
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(Vector3.One, Color.White);
        r.sharedMaterial = material;
        if (far)
        {
            r.farMesh = FarBox();
            r.farDistance = 60f;
        }
        return r;
    }

    /// <summary>
    /// The bits of i choose the corner: 5 is binary 101, giving (1, 0, 1) and, once centred, (0.5,
    /// -0.5, 0.5). Its 8 vertices tell it apart from the 24 of the normal box; two triangles are
    /// enough because the far mesh is checked by vertex count.
    /// </summary>
    private static Mesh FarBox()
    {
        var mesh = new Mesh("far")
        {
            vertices = [.. Enumerable.Range(0, 8).Select(i => new Vector3(i & 1, (i >> 1) & 1, i >> 2) - new Vector3(0.5f))],
            triangles = [0, 1, 2, 1, 3, 2],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
