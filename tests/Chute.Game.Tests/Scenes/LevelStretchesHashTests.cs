using System.Numerics;
using System.Runtime.InteropServices;
using Chute.Engine.Rendering;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Scenes;

/// <summary>
/// Builds a small shipped level and hashes every merged stretch's vertices, normals, colours and indices, near and far,
/// with the hills' places and sizes (they take their random draws after the scenery's, so a draw out of order moves
/// them). The stretches are made from the builders' pieces in several ways that must all come out the same; when a
/// change to the level's look is meant, check it in the game and store the new value.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelStretchesHashTests
{
    private const string Expected = "c11f065550917f95";

    [Fact]
    public void A_small_level_built_in_a_fresh_world_hashes_to_the_stored_value()
    {
        using var world = TestWorld.Create();
        GameScenes.Register(world);
        world.Scenes.LoadScene(3);
        world.Step(TestWorld.Dt);

        ulong hash = 14695981039346656037UL;
        void Mix(ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes)
            {
                hash ^= b;
                hash *= 1099511628211UL;
            }
        }
        void MixMesh(Mesh m)
        {
            Mix(MemoryMarshal.AsBytes(m.vertices.AsSpan(0, m.vertexCount)));
            Mix(MemoryMarshal.AsBytes(m.normals.AsSpan(0, m.vertexCount)));
            Mix(MemoryMarshal.AsBytes(m.colors.AsSpan(0, m.vertexCount)));
            Mix(MemoryMarshal.AsBytes(m.triangles.AsSpan(0, m.indexCount)));
        }

        var stretches = world.Find("Stretches")!.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(stretches);
        foreach (var r in stretches)
        {
            MixMesh(r.mesh!);
            if (r.farMesh != null) MixMesh(r.farMesh);
        }
        var hills = world.Find("Scenery")!.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name == "Hill").ToList();
        Assert.NotEmpty(hills);
        foreach (var h in hills)
        {
            Span<Vector3> pose = [h.transform.position, h.transform.localScale];
            Mix(MemoryMarshal.AsBytes(pose));
        }
        Assert.Equal(Expected, hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
    }
}
