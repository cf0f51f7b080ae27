using System.Numerics;

namespace Chute.Engine.Paths;

/// <summary>
/// A bounding-volume tree over the segments of a polyline, for nearest-point queries. The polyline's order already
/// keeps neighbouring segments together in space, so each node simply halves its run of segments; leaves hold a few.
/// </summary>
internal sealed class SegmentTree
{
    private const int LeafSize = 4;

    /// <summary>Halving keeps the depth near log2 of the leaf count, far below this for any path that fits in memory.</summary>
    private const int MaxStack = 64;

    private readonly Node[] _nodes;

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int First;   // a leaf's first segment, or an inner node's left child
        public int Count;   // a leaf's segment count; 0 marks an inner node
        public int Right;   // an inner node's right child
    }

    public SegmentTree(Vector3[] points)
    {
        int segments = Math.Max(0, points.Length - 1);
        var nodes = new List<Node>(Math.Max(1, 2 * segments / LeafSize + 1));
        if (segments > 0) Build(points, 0, segments, nodes);
        _nodes = [.. nodes];
    }

    private static int Build(Vector3[] points, int first, int count, List<Node> nodes)
    {
        int index = nodes.Count;
        nodes.Add(default);
        var min = points[first];
        var max = min;
        for (int i = first + 1; i <= first + count; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        var node = new Node { Min = min, Max = max };
        if (count <= LeafSize)
        {
            node.First = first;
            node.Count = count;
        }
        else
        {
            int half = count / 2;
            node.First = Build(points, first, half, nodes);
            node.Right = Build(points, first + half, count - half, nodes);
        }
        nodes[index] = node;
        return index;
    }

    /// <summary>The segment nearest to <paramref name="query"/> and the parameter (0 … 1) of its nearest point.</summary>
    public void FindClosest(Vector3[] points, Vector3 query, out int segment, out float t)
    {
        segment = 0;
        t = 0f;
        if (_nodes.Length == 0) return;

        float best = float.PositiveInfinity;
        Span<int> stack = stackalloc int[MaxStack];
        int top = 0;
        stack[top++] = 0;
        var nodes = _nodes;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (BoxDistanceSquared(node.Min, node.Max, query) >= best) continue;
            if (node.Count > 0)
            {
                for (int s = node.First; s < node.First + node.Count; s++)
                {
                    var a = points[s];
                    var ab = points[s + 1] - a;
                    float lenSq = ab.LengthSquared();
                    float u = lenSq > 0f ? Math.Clamp(Vector3.Dot(query - a, ab) / lenSq, 0f, 1f) : 0f;
                    float d = Vector3.DistanceSquared(query, a + ab * u);
                    if (d < best)
                    {
                        best = d;
                        segment = s;
                        t = u;
                    }
                }
                continue;
            }
            // The nearer child goes on top so it is searched first and tightens the bound for the other.
            float dl = BoxDistanceSquared(nodes[node.First].Min, nodes[node.First].Max, query);
            float dr = BoxDistanceSquared(nodes[node.Right].Min, nodes[node.Right].Max, query);
            if (dl <= dr)
            {
                if (dr < best) stack[top++] = node.Right;
                stack[top++] = node.First;
            }
            else
            {
                if (dl < best) stack[top++] = node.First;
                stack[top++] = node.Right;
            }
        }
    }

    private static float BoxDistanceSquared(Vector3 min, Vector3 max, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        return d.LengthSquared();
    }
}
