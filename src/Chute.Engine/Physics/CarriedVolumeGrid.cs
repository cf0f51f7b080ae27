using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Chute.Engine.Physics;

/// <summary>
/// The trigger volumes kinematic bodies carry, filed by the cell of a uniform grid their centre lies in and filed again
/// after every step. Every racer moves every step, so a tree would move nearly every volume every step; filing them
/// anew costs a few operations each, and a search looks only in the cells around the box it is given. The order a
/// search returns volumes in depends only on where they are and the order they were added, so it is the same on every
/// run.
/// </summary>
internal sealed class CarriedVolumeGrid
{
    /// <summary>Cell edge: about a racer's volume, so a search around one looks in a few small cells even in a crowd.</summary>
    private const float CellSize = 2f;

    private readonly List<ConvexColliderShape> _volumes = [];
    private int[] _heads = new int[64];
    private int[] _next = new int[16];
    private long[] _cells = new long[16];
    private uint[] _layers = new uint[16];
    // Each volume's box as filed, beside its cell: a search tests boxes without reaching into the shapes.
    private JBoundingBox[] _boxes = new JBoundingBox[16];
    private JVector _largestHalfExtent;
    private bool _stale;

    public int Count => _volumes.Count;

    public void Add(ConvexColliderShape volume)
    {
        volume.gridIndex = _volumes.Count;
        _volumes.Add(volume);
        // A search finds each volume at most once: room for all of them keeps the first crowd from growing the list.
        _found.EnsureCapacity(_volumes.Count);
        _stale = true;
    }

    public void Remove(ConvexColliderShape volume)
    {
        int index = volume.gridIndex;
        if (index < 0 || index >= _volumes.Count || _volumes[index] != volume) return;
        int last = _volumes.Count - 1;
        var moved = _volumes[last];
        _volumes[index] = moved;
        moved.gridIndex = index;
        _volumes.RemoveAt(last);
        volume.gridIndex = -1;
        _stale = true;
    }

    /// <summary>Measures every volume where its body now is and files it by its centre's cell.</summary>
    public void Refile()
    {
        _stale = false;
        int n = _volumes.Count;
        if (_next.Length < n)
        {
            int size = Math.Max(n, _next.Length * 2);
            _next = new int[size];
            _cells = new long[size];
            _layers = new uint[size];
            _boxes = new JBoundingBox[size];
        }
        if (_heads.Length < n * 2)
        {
            int size = _heads.Length;
            while (size < n * 2) size *= 2;
            _heads = new int[size];
        }
        Array.Fill(_heads, -1);
        var largest = JVector.Zero;
        int mask = _heads.Length - 1;
        for (int i = 0; i < n; i++)
        {
            var volume = _volumes[i];
            ((IUpdatableBoundingBox)volume).UpdateWorldBoundingBox(0f);
            var box = volume.WorldBoundingBox;
            var half = (box.Max - box.Min) * 0.5f;
            largest = JVector.Max(largest, half);
            var centre = (box.Min + box.Max) * 0.5f;
            long cell = Key(Cell(centre.X), Cell(centre.Y), Cell(centre.Z));
            int bucket = Bucket(cell, mask);
            _cells[i] = cell;
            _boxes[i] = box;
            _layers[i] = 1u << volume.Collider.gameObject.layer;
            _next[i] = _heads[bucket];
            _heads[bucket] = i;
        }
        _largestHalfExtent = largest;
    }

    /// <summary>Adds to <paramref name="hits"/> the volumes on the <paramref name="layers"/> whose boxes overlap <paramref name="box"/>.</summary>
    public void Query(List<IDynamicTreeProxy> hits, in JBoundingBox box, uint layers)
    {
        _found.Clear();
        QueryIndices(_found, box, layers);
        TakeMatching(_found, hits, box, layers);
    }

    private readonly List<int> _found = [];

    /// <summary>
    /// Adds to <paramref name="hits"/> the volumes among <paramref name="found"/> (as <see cref="QueryIndices"/> gave
    /// them) on the <paramref name="layers"/> whose boxes overlap <paramref name="box"/>, in their order. Found for a
    /// box that holds <paramref name="box"/>, they are what a search of <paramref name="box"/> itself would give, in
    /// the same order: a search looks through its cells in the same order, and any volume touching the smaller box
    /// is filed in one of the smaller search's cells.
    /// </summary>
    public void TakeMatching(List<int> found, List<IDynamicTreeProxy> hits, in JBoundingBox box, uint layers)
    {
        for (int k = 0; k < found.Count; k++)
        {
            int i = found[k];
            if ((_layers[i] & layers) != 0 && !JBoundingBox.Disjoint(_boxes[i], box)) hits.Add(_volumes[i]);
        }
    }

    /// <summary>Adds to <paramref name="hits"/> the indices of the volumes on the <paramref name="layers"/> whose boxes overlap <paramref name="box"/>.</summary>
    public void QueryIndices(List<int> hits, in JBoundingBox box, uint layers)
    {
        if (_volumes.Count == 0) return;
        if (_stale) Refile();
        // A volume is filed by its centre, which lies at most its half extent outside the box it touches; the pad is
        // kept per axis, as the volumes are flat (a racer's are half as tall as they are long), which spares a layer
        // of cells in every search.
        var pad = _largestHalfExtent;
        int x0 = Cell(box.Min.X - pad.X), x1 = Cell(box.Max.X + pad.X);
        int y0 = Cell(box.Min.Y - pad.Y), y1 = Cell(box.Max.Y + pad.Y);
        int z0 = Cell(box.Min.Z - pad.Z), z1 = Cell(box.Max.Z + pad.Z);
        int mask = _heads.Length - 1;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long cell = Key(x, y, z);
                    for (int i = _heads[Bucket(cell, mask)]; i >= 0; i = _next[i])
                    {
                        if (_cells[i] != cell || (_layers[i] & layers) == 0) continue;
                        if (!JBoundingBox.Disjoint(_boxes[i], box)) hits.Add(i);
                    }
                }
    }

    /// <summary>The nearest volume the ray meets within <paramref name="lambda"/>, among those <paramref name="pre"/> lets through.</summary>
    public bool RayCast(in JVector origin, in JVector direction, DynamicTree.RayCastFilterPre pre, ref IDynamicTreeProxy? proxy,
        ref JVector normal, ref float lambda)
    {
        // Only rays that look for the carriers' layers come here, and few do: each volume is tried in turn.
        bool found = false;
        for (int i = 0; i < _volumes.Count; i++)
        {
            var volume = _volumes[i];
            if (!volume.WorldBoundingBox.RayIntersect(origin, direction, out float enter) || enter > lambda) continue;
            if (!pre(volume)) continue;
            if (!((IRayCastable)volume).RayCast(origin, direction, out var hitNormal, out float hitLambda)) continue;
            // An origin inside a volume reports no normal: such volumes are not hit.
            if (hitLambda > lambda || hitNormal.LengthSquared() <= 0f) continue;
            if (proxy != null && hitLambda >= lambda) continue;
            proxy = volume;
            normal = hitNormal;
            lambda = hitLambda;
            found = true;
        }
        return found;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private static int Bucket(long key, int mask)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40) & mask;
    }
}
