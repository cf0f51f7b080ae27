using System.Numerics;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// Arrays for a level's merged meshes, lent out and taken back. A level's stretches hold megabytes of vertices, and a
/// new level built from fresh arrays leaves the last level's as garbage, enough of it (in the large object heap) to set
/// off a full collection in the load. So the world keeps one pool: the meshes of a level that is let go give their
/// arrays back, and the next level's meshes are built into them. Only meshes nothing draws or keeps may be given back.
/// </summary>
public sealed class MeshArrayPool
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
    public void Return(Mesh mesh)
    {
        var (vertices, normals, colors, triangles) = mesh.TakeData();
        _vectors.Return(vertices);
        _vectors.Return(normals);
        _colors.Return(colors);
        _indices.Return(triangles);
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
