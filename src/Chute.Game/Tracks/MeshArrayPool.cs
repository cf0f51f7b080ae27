using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// Arrays for a level's merged meshes, lent out and taken back. A level's stretches hold megabytes of vertices, and a
/// new level built from fresh arrays leaves the last level's as garbage, enough of it (in the large object heap) to set
/// off a full collection in the load. So the world keeps one pool: the meshes of a level that is let go give their
/// arrays back, and the next level's meshes are built into them. Only meshes nothing draws or keeps may be given back.
/// <para>
/// With a renderer that keeps meshes on the GPU (the window's), a finished mesh goes there at once and its arrays come
/// straight back (see <see cref="Settle"/>): a level's stretches are then built one after another into the same few
/// arrays, and a level costs the heap one stretch's worth of them rather than all of its vertices.
/// </para>
/// </summary>
public sealed class MeshArrayPool(Func<IFrameRenderer?>? renderer = null)
{
    /// <summary>
    /// A new array is made a fifth longer than asked (rounded up to a granule). An array is made new only when no
    /// level before asked for one as long, so the levels are growing: the next level's slightly longer stretches then
    /// find arrays that fit, where exact ones would have to be made again. Measured on the levels in order: the first
    /// level's stretches cost about a tenth more, and a level whose stretches are all a little longer than any before
    /// makes half as many new arrays.
    /// </summary>
    private const int Granule = 16;

    private readonly Shelf<Vector3> _vectors = new();
    private readonly Shelf<Color32> _colors = new();
    private readonly Shelf<ushort> _indices = new();

    /// <summary>Arrays waiting to be lent, of all kinds.</summary>
    public int Count => _vectors.Count + _colors.Count + _indices.Count;

    public Vector3[] RentVectors(int length) => _vectors.Rent(length);

    public Color32[] RentColors(int length) => _colors.Rent(length);

    public ushort[] RentIndices(int length) => _indices.Rent(length);

    /// <summary>Empties <paramref name="mesh"/> (see <see cref="Mesh.TakeData"/>) and keeps its arrays for the next meshes.</summary>
    public void Return(Mesh mesh) => Keep(mesh.TakeData());

    /// <summary>
    /// A mesh built into this pool's arrays is finished: when the renderer keeps it on the GPU from now on, its
    /// arrays come back at once (see <see cref="Mesh.HandOverToGpu"/>) for the next mesh. True when they did.
    /// </summary>
    public bool Settle(Mesh mesh)
    {
        if (renderer?.Invoke() is not { } r || !r.KeepOnGpu(mesh)) return false;
        Keep(mesh.HandOverToGpu());
        return true;
    }

    /// <summary>Whether finished meshes go to the GPU and give their arrays back (see <see cref="Settle"/>).</summary>
    public bool SettlesOnGpu => renderer?.Invoke() != null;

    /// <summary>
    /// Makes sure the pool holds arrays for a mesh of <paramref name="vertexCount"/> vertices and
    /// <paramref name="indexCount"/> indices, so a run of meshes that each give their arrays back before the next is
    /// built makes them once, at the biggest size, rather than again at each new high.
    /// </summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        var vertices = RentVectors(vertexCount);
        var normals = RentVectors(vertexCount);
        var colors = RentColors(vertexCount);
        var triangles = RentIndices(indexCount);
        Keep((vertices, normals, colors, triangles));
    }

    private void Keep((Vector3[] Vertices, Vector3[] Normals, Color32[] Colors, ushort[] Triangles) data)
    {
        _vectors.Return(data.Vertices);
        _vectors.Return(data.Normals);
        _colors.Return(data.Colors);
        _indices.Return(data.Triangles);
    }

    /// <summary>Arrays of one kind, shortest first; a rent takes the shortest that is long enough.</summary>
    private sealed class Shelf<T>
    {
        private readonly List<T[]> _arrays = [];

        public int Count => _arrays.Count;

        public T[] Rent(int length)
        {
            if (length == 0) return [];
            int at = FirstAtLeast(length);
            if (at == _arrays.Count) return new T[(length + length / 5 + Granule - 1) / Granule * Granule];
            var array = _arrays[at];
            _arrays.RemoveAt(at);
            return array;
        }

        public void Return(T[] array)
        {
            if (array.Length == 0) return;
            foreach (var kept in _arrays)
                if (ReferenceEquals(kept, array)) throw new InvalidOperationException("An array was given back twice.");
            _arrays.Insert(FirstAtLeast(array.Length), array);
        }

        private int FirstAtLeast(int length)
        {
            int lo = 0, hi = _arrays.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (_arrays[mid].Length < length) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }
    }
}
