using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Chute.Engine.Physics;

/// <summary>
/// A Jitter2 triangle mesh over a surface's own vertex array, its triangles and neighbours found as Jitter2 finds them.
/// Jitter2's constructor copies the vertices and the indices and looks the neighbours up in a dictionary of edges that
/// grows from empty: about five times the bytes of the mesh it makes, for every stretch of slide a crate may be
/// knocked onto, as the level loads. Here the vertices are shared and the edges are sorted by their first vertex in
/// this thread's working space. Jitter2 keeps the mesh's arrays in two private fields (the version is pinned); should
/// a later one rename them, its own constructor is used again, and a test that looks for both fields fails so the
/// upgrade is noticed.
/// </summary>
internal static class SharedTriangleMesh
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo? Vertices = typeof(TriangleMesh).GetField("vertices", Private);
    private static readonly FieldInfo? Triangles = typeof(TriangleMesh).GetField("indices", Private);

    // Directed edges grouped by the vertex they leave: the edges of vertex v are _to/_owner[_first[v] .. _first[v + 1]).
    [ThreadStatic] private static int[]? t_first;
    [ThreadStatic] private static int[]? t_next;
    [ThreadStatic] private static int[]? t_to;
    [ThreadStatic] private static int[]? t_owner;

    /// <summary>Whether this Jitter2 still keeps the mesh's arrays where they are looked for.</summary>
    internal static bool FindsBoth => Vertices?.FieldType == typeof(JVector[]) && Triangles?.FieldType == typeof(TriangleMesh.Triangle[]);

    /// <summary>
    /// The mesh Jitter2 would make of <paramref name="vertices"/> and <paramref name="indices"/> with degenerate
    /// triangles left out. It keeps <paramref name="vertices"/>, which must not change afterwards.
    /// </summary>
    public static TriangleMesh Create(JVector[] vertices, ReadOnlySpan<ushort> indices)
    {
        if (!FindsBoth) return new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must be a multiple of 3.", nameof(indices));
        int kept = 0;
        for (int i = 0; i < indices.Length; i += 3)
            if (Normal(vertices, indices, i, out _)) kept++;
        var triangles = new TriangleMesh.Triangle[kept];
        int t = 0;
        for (int i = 0; i < indices.Length; i += 3)
        {
            if (!Normal(vertices, indices, i, out var normal)) continue;
            var triangle = new TriangleMesh.Triangle(indices[i], indices[i + 1], indices[i + 2]);
            JVector.Normalize(normal, out triangle.Normal);
            triangles[t++] = triangle;
        }
        Link(triangles, vertices.Length);
        var mesh = (TriangleMesh)RuntimeHelpers.GetUninitializedObject(typeof(TriangleMesh));
        Vertices!.SetValue(mesh, vertices);
        Triangles!.SetValue(mesh, triangles);
        return mesh;
    }

    /// <summary>The triangle's unnormalised normal, as Jitter2 computes it; false when it has no area to Jitter2.</summary>
    private static bool Normal(JVector[] vertices, ReadOnlySpan<ushort> indices, int i, out JVector normal)
    {
        var v0 = vertices[indices[i]];
        normal = (vertices[indices[i + 1]] - v0) % (vertices[indices[i + 2]] - v0);
        return !MathHelper.CloseToZero(normal, 1e-12f);
    }

    /// <summary>
    /// Each triangle's neighbour across each edge: the first triangle (in order) that has that edge the other way
    /// round, or -1. Across edge A it is the one with edge C → B, across B the one with A → C, across C with B → A.
    /// </summary>
    private static void Link(TriangleMesh.Triangle[] triangles, int vertexCount)
    {
        var first = Room(ref t_first, vertexCount + 1);
        var next = Room(ref t_next, vertexCount);
        var to = Room(ref t_to, 3 * triangles.Length);
        var owner = Room(ref t_owner, 3 * triangles.Length);
        Array.Clear(first, 0, vertexCount + 1);
        foreach (ref readonly var tri in triangles.AsSpan())
        {
            first[tri.IndexA + 1]++;
            first[tri.IndexB + 1]++;
            first[tri.IndexC + 1]++;
        }
        for (int v = 0; v < vertexCount; v++) first[v + 1] += first[v];
        Array.Copy(first, next, vertexCount);
        for (int i = 0; i < triangles.Length; i++)
        {
            ref readonly var tri = ref triangles[i];
            Add(tri.IndexA, tri.IndexB, i);
            Add(tri.IndexB, tri.IndexC, i);
            Add(tri.IndexC, tri.IndexA, i);
        }
        foreach (ref var tri in triangles.AsSpan())
        {
            tri.NeighborA = Find(tri.IndexC, tri.IndexB);
            tri.NeighborB = Find(tri.IndexA, tri.IndexC);
            tri.NeighborC = Find(tri.IndexB, tri.IndexA);
        }

        void Add(int from, int toVertex, int triangle)
        {
            int k = next[from]++;
            to[k] = toVertex;
            owner[k] = triangle;
        }

        // Edges leaving a vertex lie in the order their triangles were added, so the first match is the one kept.
        int Find(int from, int toVertex)
        {
            for (int k = first[from]; k < first[from + 1]; k++)
                if (to[k] == toVertex) return owner[k];
            return -1;
        }
    }

    /// <summary>
    /// Working space on this thread for linking a mesh of <paramref name="vertexCount"/> vertices and
    /// <paramref name="triangles"/> triangles: a level makes it for its surfaces as they load, so a stretch of slide
    /// first shaped in mid-race (a crate knocked onto it) finds it there.
    /// </summary>
    public static void MakeRoom(int vertexCount, int triangles)
    {
        Room(ref t_first, vertexCount + 1);
        Room(ref t_next, vertexCount);
        Room(ref t_to, 3 * triangles);
        Room(ref t_owner, 3 * triangles);
    }

    private static int[] Room(ref int[]? kept, int length)
    {
        if (kept == null || kept.Length < length) kept = new int[Math.Max(length, 2 * (kept?.Length ?? 0))];
        return kept;
    }
}
