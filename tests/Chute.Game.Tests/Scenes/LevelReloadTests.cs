using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Scenes;

/// <summary>
/// A level loaded again (a restart) places the still geometry its first load built instead of building it anew, and
/// the scene it makes is the one the first load made: the same stretches, collision surface, ground, hills and props.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelReloadTests
{
    private static World LoadedWorld(int level)
    {
        var world = TestWorld.Create();
        GameScenes.Register(world);
        Load(world, level);
        return world;
    }

    private static void Load(World world, int level)
    {
        world.Scenes.LoadScene(level);
        world.Step(TestWorld.Dt);
    }

    /// <summary>The track's roots: the slide, the ground with its scenery, the props beside the slide and the merged stretches.</summary>
    private static readonly string[] Track = ["Slide", "Ground", "Scenery", PropScenery.HolderName, "Stretches"];

    /// <summary>
    /// What a player could tell apart on the track: every renderer and collider, by object, meshes and how they are
    /// drawn, and where it stands (the props move from their first frame, so for them, where their mesh is drawn).
    /// </summary>
    private static List<string> Scene(World world, bool sameMeshes, out List<Mesh> meshes)
    {
        var lines = new List<string>();
        var held = new List<Mesh>();
        var ids = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);
        string Id(Mesh? m)
        {
            if (m == null) return "-";
            held.Add(m);
            return sameMeshes ? (ids.TryGetValue(m, out int id) ? id : ids[m] = ids.Count).ToString() : $"{m.Name}/{m.vertexCount}/{m.indexCount}";
        }
        foreach (var r in world.FindObjectsOfType<MeshRenderer>())
        {
            if (r.mesh == null || Array.IndexOf(Track, r.transform.root.gameObject.name) is var root && root < 0) continue;
            var t = r.transform;
            string pose = Track[root] == PropScenery.HolderName ? "" : $"{t.position} {t.lossyScale}";
            lines.Add($"{r.gameObject.name} {r.enabled} {pose} {Id(r.mesh)} {Id(r.farMesh)} {r.farDistance} {r.cullDistance} "
                + $"{r.cullFromBounds} {r.DrawnMaterial.color} {r.DrawnMaterial.unlit} {r.DrawnMaterial.useVertexColors}");
        }
        foreach (var c in world.FindObjectsOfType<MeshCollider>())
            lines.Add($"{c.gameObject.name} {c.gameObject.layer} {Id(c.sharedMesh)}");
        lines.Sort(StringComparer.Ordinal);
        meshes = held;
        return lines;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void A_level_loaded_again_shows_and_rides_on_the_very_meshes_of_its_first_load(int level)
    {
        using var world = LoadedWorld(level);
        var first = Scene(world, sameMeshes: true, out var firstMeshes);
        Assert.DoesNotContain(world.FindObjectsOfType<MeshRenderer>(), r => !r.enabled && r.mesh is { vertexCount: > 1000 });

        Load(world, level);
        var again = Scene(world, sameMeshes: true, out var againMeshes);
        Assert.Equal(first, again);
        Assert.Equal(firstMeshes.Select(m => m.Name), againMeshes.Select(m => m.Name));
        // Not copies: the meshes themselves, so nothing is built or uploaded again.
        var stretches = world.Find("Stretches")!.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(stretches);
        Assert.All(stretches, r => Assert.Contains(r.mesh!, firstMeshes));
    }

    [Fact]
    public void Another_level_in_between_builds_the_first_anew_and_the_same()
    {
        using var world = LoadedWorld(1);
        var first = Scene(world, sameMeshes: false, out var firstMeshes);
        Load(world, 2);
        Load(world, 1);
        var again = Scene(world, sameMeshes: false, out var againMeshes);
        Assert.Equal(first, again);
        Assert.DoesNotContain(world.Find("Stretches")!.GetComponentsInChildren<MeshRenderer>(), r => firstMeshes.Contains(r.mesh!));
    }
    /// <summary>The stretches' meshes drawn now, near and far.</summary>
    private static List<Mesh> StretchMeshes(World world)
    {
        var meshes = new List<Mesh>();
        foreach (var r in world.Find("Stretches")!.GetComponentsInChildren<MeshRenderer>())
        {
            meshes.Add(r.mesh!);
            if (r.farMesh != null) meshes.Add(r.farMesh);
        }
        return meshes;
    }

    /// <summary>What a mesh holds, as far as its counts go: pooled arrays carry stale data past them.</summary>
    private static string Content(Mesh m)
    {
        var hash = new HashCode();
        foreach (var v in m.vertices.AsSpan(0, m.vertexCount)) hash.Add(v);
        foreach (var n in m.normals.AsSpan(0, m.vertexCount)) hash.Add(n);
        foreach (var c in m.colors.AsSpan(0, m.vertexCount)) hash.Add(c);
        foreach (var i in m.triangles.AsSpan(0, m.indexCount)) hash.Add(i);
        return $"{m.Name} {m.vertexCount} {m.indexCount} {hash.ToHashCode()}";
    }

    private static IEnumerable<object> Arrays(Mesh m) => [m.vertices, m.normals, m.colors, m.triangles];

    [Fact]
    public void A_level_let_go_lends_its_arrays_to_the_next_while_a_level_kept_for_a_reload_keeps_its_own()
    {
        using var world = LoadedWorld(11);
        var first = StretchMeshes(world);
        var firstContent = first.Select(Content).ToList();
        var firstArrays = new HashSet<object>(first.SelectMany(Arrays), ReferenceEqualityComparer.Instance);

        // Another scene in between keeps the level: the reload draws its very meshes, untouched.
        world.Scenes.LoadScene(SkinShopScene.Name);
        world.Step(TestWorld.Dt);
        Load(world, 11);
        Assert.Equal(first, StretchMeshes(world));
        Assert.Equal(firstContent, first.Select(Content));

        // The next level is built into the arrays of the one let go, and no two meshes drawn share an array.
        Load(world, 12);
        var next = StretchMeshes(world);
        Assert.All(first, m => Assert.Equal(0, m.vertexCount));
        var nextArrays = next.SelectMany(Arrays).ToList();
        Assert.Equal(nextArrays.Count, nextArrays.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Contains(nextArrays, firstArrays.Contains);

        // Built again over another level's leftovers, the first level comes out as it did.
        Load(world, 11);
        Assert.Equal(firstContent, StretchMeshes(world).Select(Content));
        Assert.All(next, m => Assert.Equal(0, m.vertexCount));
    }

    /// <summary>A window's renderer as the stretches see it: it takes every mesh to the GPU, noting what it was given.</summary>
    private sealed class KeepingRenderer : IFrameRenderer
    {
        public readonly List<(Mesh Mesh, string Content, Bounds Bounds)> Kept = [];
        public readonly HashSet<object> Arrays = new(ReferenceEqualityComparer.Instance);

        public void Render(World world) { }

        public bool KeepOnGpu(Mesh mesh)
        {
            Kept.Add((mesh, Content(mesh), mesh.bounds));
            foreach (var a in LevelReloadTests.Arrays(mesh)) Arrays.Add(a);
            return true;
        }
    }

    [Fact]
    public void With_a_renderer_that_keeps_meshes_the_stretches_hand_it_their_data_and_share_one_set_of_arrays()
    {
        using var plain = LoadedWorld(11);
        var expected = StretchMeshes(plain).Select(m => (Content(m), m.bounds)).ToList();
        var counts = StretchMeshes(plain).Select(m => (m.vertexCount, m.indexCount)).ToList();

        using var world = TestWorld.Create();
        var gpu = new KeepingRenderer();
        world.Renderer = gpu;
        GameScenes.Register(world);
        Load(world, 11);

        // The GPU got what the meshes would have held, and the meshes keep their counts and bounds to be drawn by.
        var stretches = StretchMeshes(world);
        Assert.Equal(expected, gpu.Kept.Select(k => (k.Content, k.Bounds)));
        Assert.Equal(stretches, gpu.Kept.Select(k => k.Mesh));
        Assert.All(stretches, m => Assert.True(m.onGpuOnly && m.vertices.Length == 0 && m.triangles.Length == 0));
        Assert.Equal(expected.Select(e => e.bounds), stretches.Select(m => m.bounds));
        Assert.Equal(counts, stretches.Select(m => (m.vertexCount, m.indexCount)));
        // One stretch after another in the same arrays: positions, normals, colours and indices.
        Assert.Equal(4, gpu.Arrays.Count);

        // A reload draws the meshes the GPU holds; letting the level go empties them, so the renderer drops its copies.
        Load(world, 11);
        Assert.Equal(stretches, StretchMeshes(world));
        Assert.All(stretches, m => Assert.True(m.onGpuOnly && m.vertexCount > 0));
        var versions = stretches.Select(m => m.Version).ToList();
        Load(world, 12);
        Assert.All(stretches, m => Assert.False(m.onGpuOnly || m.vertexCount > 0));
        Assert.All(stretches.Zip(versions), p => Assert.NotEqual(p.Second, p.First.Version));
    }
}
