using System.Numerics;
using Chute.Engine.Paths;
using Chute.Engine.Rendering;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Tracks;

/// <summary>Pieces baked straight from their accumulators come out as the renderer merge makes them from the pieces' own meshes.</summary>
public class StretchBatchTests
{
    private static readonly VertexPath Curve = new(new BezierPath(
        [new Vector3(0, 60, 0), new Vector3(0, 50, 120), new Vector3(60, 40, 220), new Vector3(160, 30, 260)]));

    /// <summary>A strip of quads beside the curve from <paramref name="from"/> metres, bent a little so its normals are not all one.</summary>
    private static MeshAccumulator Piece(float from, int quads, float shade)
    {
        var m = new MeshAccumulator();
        for (int i = 0; i < quads; i++)
        {
            var f = SlideMeshes.Frame(Curve, from + i % 40);
            var at = f.point + f.right * (3f + i / 40 * 1.5f) + Vector3.UnitY * MathF.Sin(i);
            m.Quad(at, at + f.right, at + f.right + f.forward + Vector3.UnitY * 0.3f, at + f.forward, new Color(shade, 0.5f, 1f - shade));
        }
        return m;
    }

    // Near and far pieces: a stretch of slide with its far version, a stand without one, and three big pieces of one
    // stretch that pass the vertex limit together (the part split off has no far version, so it has no far mesh).
    private static readonly (float From, int Quads, float Shade, int FarQuads)[] Specs =
    [
        (10f, 300, 0.2f, 60),
        (150f, 200, 0.4f, 50),
        (30f, 40, 0.6f, 0),
        (220f, 7000, 0.8f, 100),
        (240f, 7000, 1f, 100),
        (230f, 7000, 0.9f, 0),
    ];

    private static IEnumerable<(MeshAccumulator Near, MeshAccumulator? Far)> Pieces() =>
        Specs.Select(p => (Piece(p.From, p.Quads, p.Shade), p.FarQuads > 0 ? Piece(p.From, p.FarQuads, p.Shade) : null)).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Baked_stretches_are_the_meshes_the_renderer_merge_makes_of_the_same_pieces(bool remade)
    {
        using var world = TestWorld.Create();
        var batch = new StretchBatch(Curve);
        foreach (var p in Specs)
        {
            // A piece made again at the bake must come out as the same piece held until then; one without a far version
            // is never asked for it (here that would be an empty piece).
            if (remade) batch.AddRemade(far => Piece(p.From, far ? p.FarQuads : p.Quads, p.Shade), withFar: p.FarQuads > 0);
            else batch.Add(Piece(p.From, p.Quads, p.Shade), p.FarQuads > 0 ? Piece(p.From, p.FarQuads, p.Shade) : null);
        }
        var baked = batch.Bake(world.CreateObject("Stretches"), drawDistance: 300f, farDistance: 90f);

        var renderers = new List<MeshRenderer>();
        foreach (var (near, far) in Pieces())
        {
            var r = world.CreateObject("Piece").AddComponent<MeshRenderer>();
            r.mesh = near.ToMesh("near");
            r.farMesh = far?.ToMesh("far");
            r.farDistance = far != null ? 90f : 0f;
            r.cullDistance = 400f;
            renderers.Add(r);
        }
        var merged = StaticBatch.Combine(world.CreateObject("Stretches"), renderers,
            r => (int)(Curve.GetClosestDistanceAlongPath(r.mesh!.bounds.center) / SlideMeshes.ChunkLength));

        Assert.Equal(4, baked.Count);
        Assert.Equal(merged.Select(r => r.gameObject.name), baked.Select(r => r.gameObject.name));
        for (int i = 0; i < merged.Count; i++)
        {
            AssertSame(merged[i].mesh!, baked[i].mesh!);
            Assert.Equal(merged[i].farMesh == null, baked[i].farMesh == null);
            if (merged[i].farMesh is { } far) AssertSame(far, baked[i].farMesh!);
            Assert.Equal(merged[i].farDistance, baked[i].farDistance);
            var (look, bakedLook) = (merged[i].sharedMaterial, baked[i].sharedMaterial);
            Assert.Equal((look.color, look.unlit, look.useVertexColors), (bakedLook.color, bakedLook.unlit, bakedLook.useVertexColors));
            Assert.True(baked[i].cullFromBounds);
            Assert.Equal(300f, baked[i].cullDistance);
        }
    }

    [Fact]
    public void Pieces_made_from_recorded_parts_bake_as_the_same_pieces_held()
    {
        using var world = TestWorld.Create();
        // Each piece as a builder records it: shapes to append, here its strip in two halves, near and far.
        var recorded = Specs.Select(p =>
        {
            int half = p.Quads / 2;
            var parts = new List<(Mesh Near, Mesh? Far)>
            {
                (Piece(p.From, half, p.Shade).ToMesh("a"), p.FarQuads > 0 ? Piece(p.From, p.FarQuads, p.Shade).ToMesh("a far") : null),
                (Piece(p.From + 20f, p.Quads - half, p.Shade).ToMesh("b"), null),
            };
            return (Parts: parts, WithFar: p.FarQuads > 0);
        }).ToList();
        static void Append(MeshAccumulator m, (Mesh Near, Mesh? Far) part, bool far)
        {
            var shape = far ? part.Far : part.Near;
            if (shape != null) m.Append(shape, Matrix4x4.CreateTranslation(0f, 2f, 0f), new Color(0.9f, 0.8f, 1f));
        }
        MeshAccumulator Made(List<(Mesh, Mesh?)> parts, bool far)
        {
            var m = new MeshAccumulator();
            foreach (var part in parts) Append(m, part, far);
            return m;
        }

        var held = new StretchBatch(Curve);
        var remade = new StretchBatch(Curve);
        foreach (var (parts, withFar) in recorded)
        {
            held.Add(Made(parts, far: false), withFar ? Made(parts, far: true) : null);
            remade.AddRemade(parts, Append, withFar);
        }
        var expected = held.Bake(world.CreateObject("Stretches"), drawDistance: 300f, farDistance: 90f);
        var baked = remade.Bake(world.CreateObject("Stretches"), drawDistance: 300f, farDistance: 90f);

        Assert.Equal(expected.Count, baked.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            AssertSame(expected[i].mesh!, baked[i].mesh!);
            Assert.Equal(expected[i].farMesh == null, baked[i].farMesh == null);
            if (expected[i].farMesh is { } far) AssertSame(far, baked[i].farMesh!);
        }
    }

    private static void AssertSame(Mesh expected, Mesh actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.vertices, actual.vertices);
        Assert.Equal(expected.normals, actual.normals);
        Assert.Equal(expected.colors, actual.colors);
        Assert.Equal(expected.triangles, actual.triangles);
        Assert.Equal(expected.bounds, actual.bounds);
    }
}
