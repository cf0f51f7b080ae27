using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Chute.Engine.Physics;

/// <summary>
/// A static mesh's triangles in the collider's own frame, with a box tree over them in flat arrays, for ray casts.
/// A level's slide has tens of thousands of triangles; as Jitter2 shapes each one would be an object, an entry in its
/// neighbour tables and a leaf of its tree, built on every load and removed again on the next, while nearly all that
/// ever asks about the slide is a ray. The Jitter2 triangles are made only when something needs them (a crate knocked
/// near the slide, a kinematic body on a layer that meets it), for that one collider.
/// A ray meets a triangle exactly as Jitter2's triangle shape would: the same intersection, in the same frame.
/// <para>
/// The surface reads the mesh's own vertex and index arrays rather than copies of them (a level's slide is most of a
/// megabyte of them). It holds them from then on: the mesh is told (<see cref="Rendering.Mesh.HoldForPhysics"/>) and
/// never hands them to a pool for another mesh to fill.
/// </para>
/// </summary>
internal sealed class TriangleSurface
{
    // Triangles per leaf: small enough that a ray tests few, big enough that the tree stays a fraction of the mesh.
    private const int LeafSize = 4;

    private readonly Vector3[] _vertices;  // the mesh's, or a scaled copy; the first _vertexCount are the mesh's vertices
    private readonly int _vertexCount;
    private readonly ushort[] _triangles;  // three vertex indices per kept triangle, in tree order
    private readonly Node[] _nodes;
    private TriangleMesh? _jitter;

    private readonly ushort[] _sourceIndices;  // the mesh's; the first _sourceCount are its triangles
    private readonly int _sourceCount;

    // Working space for building a tree, kept by the thread: a level builds dozens of surfaces, one after another.
    [ThreadStatic] private static int[]? t_order;
    [ThreadStatic] private static Vector3[]? t_centers;
    [ThreadStatic] private static float[]? t_keys;

    private struct Node
    {
        public JVector Min, Max;
        public int Start, Count;   // leaf: its triangles; inner node: Count = 0 and Start is the right child (left is next)
    }

    /// <summary>
    /// The surface of the first <paramref name="indexCount"/> indices of <paramref name="indices"/> over the first
    /// <paramref name="vertexCount"/> of <paramref name="vertices"/>. It keeps both arrays, which must not change afterwards.
    /// </summary>
    public TriangleSurface(Vector3[] vertices, int vertexCount, ushort[] indices, int indexCount)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(vertexCount, vertices.Length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(indexCount, indices.Length);
        _vertices = vertices;
        _vertexCount = vertexCount;
        int count = indexCount / 3;
        _sourceIndices = indices;
        _sourceCount = count * 3;
        for (int i = 0; i < _sourceCount; i++)
            if (indices[i] >= vertexCount) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[i]} is past the {vertexCount} vertices.");

        // Jitter2 drops triangles with no area; so does the tree.
        var order = Room(ref t_order, count);
        var centers = Room(ref t_centers, count);
        var keys = Room(ref t_keys, count);
        int kept = 0;
        for (int t = 0; t < count; t++)
        {
            var a = vertices[indices[3 * t]];
            var b = vertices[indices[3 * t + 1]];
            var c = vertices[indices[3 * t + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-16f) continue;
            order[kept++] = t;
            centers[t] = (a + b + c) / 3f;
        }
        TriangleCount = kept;
        _nodes = new Node[Math.Max(1, NodesFor(kept))];
        int nodeCount = 0;
        if (kept > 0) Build(order, keys, 0, kept, centers, ref nodeCount);
        _triangles = new ushort[kept * 3];
        for (int i = 0; i < kept; i++)
        {
            int t = order[i];
            _triangles[3 * i] = indices[3 * t];
            _triangles[3 * i + 1] = indices[3 * t + 1];
            _triangles[3 * i + 2] = indices[3 * t + 2];
        }
    }

    private static T[] Room<T>(ref T[]? kept, int length)
    {
        if (kept == null || kept.Length < length) kept = new T[Math.Max(length, 2 * (kept?.Length ?? 0))];
        return kept;
    }

    /// <summary>Triangles with an area (the ones a ray can meet).</summary>
    public int TriangleCount { get; }

    /// <summary>The box around every triangle in the collider's frame, as Jitter2 would make it at that pose (with its margin).</summary>
    public bool WorldBounds(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        box = JBoundingBox.SmallBox;
        if (TriangleCount == 0) return false;
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        for (int i = 0; i < _triangles.Length; i++)
        {
            JVector.Transform(_vertices[_triangles[i]].ToJitter(), orientation, out var p);
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }
        var margin = new JVector(0.01f);
        box = new JBoundingBox(min + position - margin, max + position + margin);
        return true;
    }

    /// <summary>Whether the box of a few of its triangles overlaps <paramref name="box"/> (in world space, the surface at that pose).</summary>
    public bool Touches(in JQuaternion orientation, in JVector position, in JBoundingBox box)
    {
        if (TriangleCount == 0) return false;
        // The box's corners in the body's frame, boxed again: larger when the body is turned, never smaller.
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new JVector((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = JVector.ConjugatedTransform(corner - position, orientation);
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly var node = ref _nodes[index];
            if (node.Max.X < min.X || node.Min.X > max.X || node.Max.Y < min.Y || node.Min.Y > max.Y || node.Max.Z < min.Z || node.Min.Z > max.Z) continue;
            if (node.Count > 0) return true;
            stack[top++] = index + 1;
            stack[top++] = node.Start;
        }
        return false;
    }

    /// <summary>Working space on this thread for making <see cref="JitterTriangles"/> later without growing it.</summary>
    public void MakeRoomForJitterTriangles()
    {
        if (_jitter == null) SharedTriangleMesh.MakeRoom(_vertexCount, _sourceCount / 3);
    }

    /// <summary>The same triangles as Jitter2 shapes' mesh, made the first time something needs them.</summary>
    public TriangleMesh JitterTriangles() => _jitter ??= SharedTriangleMesh.Create(JitterVertices(), _sourceIndices.AsSpan(0, _sourceCount));

    private JVector[] JitterVertices()
    {
        var vertices = new JVector[_vertexCount];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = _vertices[i].ToJitter();
        return vertices;
    }

    /// <summary>
    /// The nearest front-facing triangle the ray (in world space, from a body at <paramref name="orientation"/> /
    /// <paramref name="position"/>) meets closer than <paramref name="lambda"/>; on a hit, lowers it and sets the normal.
    /// </summary>
    public bool RayCast(in JQuaternion orientation, in JVector position, in JVector origin, in JVector direction, ref float lambda, out JVector normal)
    {
        normal = default;
        if (TriangleCount == 0) return false;
        // Into the body's frame and back out, as Jitter2's shapes do it.
        var dir = JVector.ConjugatedTransform(direction, orientation);
        var from = JVector.ConjugatedTransform(origin - position, orientation);
        var inverse = new JVector(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        bool any = false;
        JVector localNormal = default;
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly var node = ref _nodes[index];
            if (!Enters(node, from, inverse, lambda)) continue;
            if (node.Count == 0)
            {
                // The left child follows its parent; the right one is named.
                stack[top++] = node.Start;
                stack[top++] = index + 1;
                continue;
            }
            for (int i = node.Start; i < node.Start + node.Count; i++)
            {
                var triangle = new JTriangle(_vertices[_triangles[3 * i]].ToJitter(), _vertices[_triangles[3 * i + 1]].ToJitter(), _vertices[_triangles[3 * i + 2]].ToJitter());
                if (!triangle.RayIntersect(from, dir, JTriangle.CullMode.BackFacing, out var n, out float l)) continue;
                // Jitter2 reports a triangle behind the start when the ray starts right by it; a ray here meets what lies ahead.
                if (!(l >= 0f) || !(l < lambda) || !(n.LengthSquared() > 0f)) continue;
                lambda = l;
                localNormal = n;
                any = true;
            }
        }
        if (any) JVector.Transform(localNormal, orientation, out normal);
        return any;
    }

    private static bool Enters(in Node node, in JVector from, in JVector inverse, float lambda) =>
        RayEnters(node.Min, node.Max, from, inverse, lambda);

    /// <summary>
    /// Whether a ray from <paramref name="from"/> (<paramref name="inverse"/> holds 1 / each component of its
    /// direction) enters the box from min to max before <paramref name="lambda"/>.
    /// </summary>
    internal static bool RayEnters(in JVector min, in JVector max, in JVector from, in JVector inverse, float lambda)
    {
        float t1 = (min.X - from.X) * inverse.X, t2 = (max.X - from.X) * inverse.X;
        float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
        t1 = (min.Y - from.Y) * inverse.Y; t2 = (max.Y - from.Y) * inverse.Y;
        near = MathF.Max(near, MathF.Min(t1, t2)); far = MathF.Min(far, MathF.Max(t1, t2));
        t1 = (min.Z - from.Z) * inverse.Z; t2 = (max.Z - from.Z) * inverse.Z;
        near = MathF.Max(near, MathF.Min(t1, t2)); far = MathF.Min(far, MathF.Max(t1, t2));
        // NaN (a ray along a box face) keeps the box: what is inside decides.
        return !(near > far) && !(far < 0f) && !(near > lambda);
    }

    private static int NodesFor(int triangles) => triangles <= LeafSize ? 1 : 1 + NodesFor(triangles / 2) + NodesFor(triangles - triangles / 2);

    private int Build(int[] order, float[] keys, int start, int end, Vector3[] centers, ref int nodeCount)
    {
        int index = nodeCount++;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = start; i < end; i++)
        {
            int t = order[i];
            for (int k = 0; k < 3; k++)
            {
                var p = _vertices[_sourceIndices[3 * t + k]];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // A little room, so a ray grazing a flat box still enters it.
        var pad = new Vector3(1e-3f);
        ref var node = ref _nodes[index];
        node.Min = (min - pad).ToJitter();
        node.Max = (max + pad).ToJitter();
        if (end - start <= LeafSize)
        {
            node.Start = start;
            node.Count = end - start;
            return index;
        }
        var size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        for (int i = start; i < end; i++) keys[i] = centers[order[i]][axis];
        Array.Sort(keys, order, start, end - start);
        int middle = start + (end - start) / 2;
        Build(order, keys, start, middle, centers, ref nodeCount);
        int right = Build(order, keys, middle, end, centers, ref nodeCount);
        _nodes[index].Start = right;
        _nodes[index].Count = 0;
        return index;
    }
}
