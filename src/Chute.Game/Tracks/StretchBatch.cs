using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// Gathers a level's still pieces as they are built (each stretch of slide, its supports, the scenery beside it, the
/// props' stands, all in world space and drawn alike) and bakes them into one mesh per stretch, near and far. Each draw
/// costs the renderer, so they are merged as <see cref="StaticBatch"/> would merge their renderers, to the same meshes,
/// but straight from the pieces' accumulators: no piece becomes a mesh of its own first, to be copied and thrown away.
/// A piece goes with the stretch of the curve nearest the middle of its bounds; a stretch past 65,536 vertices is split.
/// With a pool, the meshes are built into arrays rented from it (see <see cref="MeshArrayPool"/>).
/// <para>
/// The stretches of slide, most of a level's vertices, are not held until the bake: each is made to be placed, let go,
/// and made again as its stretch is merged (see <see cref="AddRemade(Func{bool, MeshAccumulator}, bool)"/>). Held, they
/// were a second copy of the slide beside its merged meshes while the level baked, in accumulators that a launch's first
/// level had to make afresh. The supports, the scenery and the props' stands go the same way: their builders keep what
/// each stretch's group is made of (placements, scales, picks) and the batch makes the group from it, so the scratch
/// holds about one piece at a time rather than a whole level's.
/// </para>
/// </summary>
public sealed class StretchBatch(VertexPath path, MeshArrayPool? pool = null)
{
    private readonly List<Piece> _pieces = [];

    /// <summary>Adds a piece and its plainer far version (none: the piece itself is drawn far away too). The batch empties both when it bakes.</summary>
    public void Add(MeshAccumulator near, MeshAccumulator? far)
    {
        if (near.VertexCount == 0 || near.IndexCount < 3)
        {
            near.Release();
            far?.Release();
            return;
        }
        _pieces.Add(new Piece(near, far, null, KeyOf(near)));
    }

    /// <summary>
    /// Adds a piece that is cheaper to make again than to hold: <paramref name="make"/> makes it (with true, its far
    /// version) the same every time, into a new accumulator that the batch empties. It is made now to find its stretch
    /// and its size, and let go; the bake makes it again as it merges the stretch. Without <paramref name="withFar"/>
    /// the piece has no plainer version and is drawn far away as it is up close (it is only ever made with false).
    /// </summary>
    public void AddRemade(Func<bool, MeshAccumulator> make, bool withFar = true)
    {
        // The near version is let go before the far one is made, so the two never take scratch room at once.
        if (Measure(make(false)) is not { } size) return;
        if (withFar) size = size.WithFar(make(true));
        AddPiece(make, size, withFar);
    }

    /// <summary>
    /// Adds a piece made from <paramref name="parts"/> (placements, picks, whatever the builder recorded), each put into
    /// the piece's accumulator by <paramref name="append"/> in order, up close or far (see <see cref="AddRemade(Func{bool, MeshAccumulator}, bool)"/>).
    /// The parts are all the batch holds of the piece until it merges: a few bytes each where their vertices are hundreds.
    /// Until then they are only measured (see <see cref="MeshAccumulator.Measuring"/>), so <paramref name="append"/> may only append meshes.
    /// </summary>
    public void AddRemade<T>(IReadOnlyList<T> parts, Action<MeshAccumulator, T, bool> append, bool withFar = true)
    {
        MeshAccumulator Fill(MeshAccumulator m, bool far)
        {
            for (int i = 0; i < parts.Count; i++) append(m, parts[i], far);
            return m;
        }
        if (Measure(Fill(_measureNear, far: false)) is not { } size) return;
        if (withFar) size = size.WithFar(Fill(_measureFar, far: true));
        AddPiece(far => Fill(new MeshAccumulator(), far), size, withFar);
    }

    private readonly MeshAccumulator _measureNear = MeshAccumulator.Measuring();
    private readonly MeshAccumulator _measureFar = MeshAccumulator.Measuring(bounds: false);

    /// <summary>The stretch and the size of a piece made to be measured, which is let go; none if it has no triangle.</summary>
    private Size? Measure(MeshAccumulator near)
    {
        Size? size = near.VertexCount == 0 || near.IndexCount < 3 ? null
            : new Size(KeyOf(near), near.VertexCount, near.IndexCount, near.VertexCount, near.IndexCount);
        near.Release();
        return size;
    }

    private void AddPiece(Func<bool, MeshAccumulator> make, Size size, bool withFar) =>
        _pieces.Add(new Piece(null, null, make, size.Key, withFar)
        {
            NearVertices = size.NearVertices, NearIndices = size.NearIndices, FarVertices = size.FarVertices, FarIndices = size.FarIndices,
        });

    /// <summary>Where a piece made again goes and how big it is, near and far (the near counts again where it has no far version).</summary>
    private readonly record struct Size(int Key, int NearVertices, int NearIndices, int FarVertices, int FarIndices)
    {
        /// <summary>With the counts of its far version, which is let go.</summary>
        public Size WithFar(MeshAccumulator far)
        {
            var size = this with { FarVertices = far.VertexCount, FarIndices = far.IndexCount };
            far.Release();
            return size;
        }
    }

    private int KeyOf(MeshAccumulator near) => (int)(path.GetClosestDistanceAlongPath(near.BoundsCenter()) / SlideMeshes.ChunkLength);

    /// <summary>
    /// One renderer per stretch (or part of one) below <paramref name="holder"/>, drawn up to <paramref name="drawDistance"/>
    /// from the nearest point of its bounds (there the fog hides all of it) and in its far version from
    /// <paramref name="farDistance"/> on. Returns the renderers and empties the batch.
    /// </summary>
    public List<MeshRenderer> Bake(SceneObject holder, float drawDistance, float farDistance)
    {
        var groups = new Dictionary<int, List<int>>();
        var order = new List<int>();
        for (int i = 0; i < _pieces.Count; i++)
        {
            int key = _pieces[i].Key;
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
                order.Add(key);
            }
            list.Add(i);
        }
        var material = new Material(Color.White);
        var merged = new List<MeshRenderer>();
        if (pool is { SettlesOnGpu: true }) ReserveForBiggest(order, groups);
        foreach (int key in order)
        {
            var members = groups[key];
            int start = 0;
            while (start < members.Count)
            {
                int end = EndOfFit(members, start);
                string name = $"{holder.name} {key}";
                var r = holder.CreateChild(name).AddComponent<MeshRenderer>();
                r.sharedMaterial = material.Clone();
                r.mesh = Merge(name, members, start, end, far: false);
                r.cullDistance = drawDistance;
                r.cullFromBounds = true;
                bool anyFar = false;
                for (int i = start; i < end; i++) anyFar |= _pieces[members[i]].HasFar;
                if (anyFar)
                {
                    r.farMesh = Merge(name + " far", members, start, end, far: true);
                    r.farDistance = farDistance;
                }
                merged.Add(r);
                start = end;
            }
        }
        foreach (var piece in _pieces)
        {
            piece.Near?.Release();
            piece.Far?.Release();
        }
        _pieces.Clear();
        return merged;
    }

    private int EndOfFit(List<int> members, int start) => StaticBatch.EndOfFit(start, members.Count, i =>
    {
        var piece = _pieces[members[i]];
        return (piece.Vertices(far: false), piece.Vertices(far: true));
    });

    /// <summary>
    /// Each mesh goes to the GPU as it is merged and gives its arrays back for the next (see
    /// <see cref="MeshArrayPool.Settle"/>): arrays made once at the biggest mesh's size then serve the whole bake.
    /// </summary>
    private void ReserveForBiggest(List<int> order, Dictionary<int, List<int>> groups)
    {
        int vertices = 0, indices = 0;
        foreach (int key in order)
        {
            var members = groups[key];
            for (int start = 0; start < members.Count;)
            {
                int end = EndOfFit(members, start);
                foreach (bool far in (ReadOnlySpan<bool>)[false, true])
                {
                    var (v, t) = Counts(members, start, end, far);
                    vertices = Math.Max(vertices, v);
                    indices = Math.Max(indices, t);
                }
                start = end;
            }
        }
        pool!.Reserve(vertices, indices);
    }

    private (int Vertices, int Indices) Counts(List<int> members, int start, int end, bool far)
    {
        int vertexCount = 0, indexCount = 0;
        for (int i = start; i < end; i++)
        {
            var piece = _pieces[members[i]];
            vertexCount += piece.Vertices(far);
            indexCount += piece.Indices(far) - piece.Indices(far) % 3;
        }
        return (vertexCount, indexCount);
    }

    // The pieces lie in world space already; they go through the same identity transforms the renderer merge applies,
    // so the meshes come out bit for bit as that merge made them.
    private static readonly Matrix4x4 NormalModel = Matrix4x4.Invert(Matrix4x4.Identity, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;

    private Mesh Merge(string name, List<int> members, int start, int end, bool far)
    {
        var (vertexCount, indexCount) = Counts(members, start, end, far);
        var vertices = pool?.RentVectors(vertexCount) ?? new Vector3[vertexCount];
        var normals = pool?.RentVectors(vertexCount) ?? new Vector3[vertexCount];
        var colors = pool?.RentColors(vertexCount) ?? new Color32[vertexCount];
        var triangles = pool?.RentIndices(indexCount) ?? new ushort[indexCount];
        int v = 0, t = 0;
        for (int i = start; i < end; i++)
        {
            var piece = _pieces[members[i]];
            var m = piece.Source(far);
            var from = m.Vertices;
            for (int k = 0; k < from.Length; k++) vertices[v + k] = Vector3.Transform(from[k], Matrix4x4.Identity);
            m.Colors.CopyTo(colors.AsSpan(v));
            var indices = m.Indices;
            int count = indices.Length - indices.Length % 3;
            for (int k = 0; k < count; k++) triangles[t + k] = (ushort)(v + indices[k]);
            v += from.Length;
            t += count;
            piece.Done(m);
        }
        var mesh = new Mesh(name);
        mesh.SetData(vertices, normals, colors, triangles, vertexCount, indexCount);
        // The normals each piece's own mesh would have had (no two pieces share a vertex), turned as the merge turns them.
        Mesh.SmoothNormals(vertices.AsSpan(0, vertexCount), triangles.AsSpan(0, indexCount), normals.AsSpan(0, vertexCount));
        for (int k = 0; k < vertexCount; k++)
        {
            var turned = Vector3.TransformNormal(normals[k], NormalModel);
            normals[k] = turned.LengthSquared() > 1e-12f ? Vector3.Normalize(turned) : Vector3.UnitY;
        }
        mesh.RecalculateBounds();
        pool?.Settle(mesh);
        return mesh;
    }

    /// <summary>A piece held in its accumulators, or one made again when it is merged (its counts kept from its first making).</summary>
    private sealed class Piece(MeshAccumulator? held, MeshAccumulator? heldFar, Func<bool, MeshAccumulator>? make, int key, bool makeFar = false)
    {
        public MeshAccumulator? Near => held;

        public MeshAccumulator? Far => heldFar;

        /// <summary>The stretch the piece goes with.</summary>
        public int Key => key;

        public int NearVertices { get; init; } = held?.VertexCount ?? 0;
        public int NearIndices { get; init; } = held?.IndexCount ?? 0;
        public int FarVertices { get; init; } = (heldFar ?? held)?.VertexCount ?? 0;
        public int FarIndices { get; init; } = (heldFar ?? held)?.IndexCount ?? 0;

        public bool HasFar => (make != null && makeFar) || heldFar != null;

        public int Vertices(bool far) => far ? FarVertices : NearVertices;

        public int Indices(bool far) => far ? FarIndices : NearIndices;

        /// <summary>The piece to copy from, near or far (the piece itself where it has no far version).</summary>
        public MeshAccumulator Source(bool far) => make?.Invoke(far && makeFar) ?? (far && heldFar is { } plain ? plain : held!);

        /// <summary>After copying: a piece made again for the copy goes back at once, for the next.</summary>
        public void Done(MeshAccumulator m)
        {
            if (make != null) m.Release();
        }
    }
}
