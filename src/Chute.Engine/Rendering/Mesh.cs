using System.Numerics;

namespace Chute.Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU: positions, normals, vertex colours, uvs and 16-bit indices (so a mesh holds at most
/// 65,536 vertices; big shapes are split into chunks). Triangles wind counter-clockwise seen from their front.
/// <para>
/// The arrays are used whole, unless <see cref="SetData"/> gave them with counts: a mesh built into pooled arrays then
/// uses only their front. Readers go by <see cref="vertexCount"/> and <see cref="indexCount"/>, never by the arrays'
/// lengths.
/// </para>
/// </summary>
public sealed class Mesh
{
    public Mesh(string name) => Name = name;

    public string Name { get; }
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    /// <summary>One colour per vertex, in bytes (see <see cref="Color32"/>); none: white.</summary>
    public Color32[] colors = [];
    public Vector2[] uv = [];
    public ushort[] triangles = [];

    // The arrays the counts belong to: assigning an array of its own makes the mesh use it whole again.
    private Vector3[]? _countedVertices;
    private ushort[]? _countedTriangles;
    private int _vertexCount;
    private int _indexCount;

    /// <summary>How many of <see cref="vertices"/> (and of the normals, colours and uvs, where given) the mesh uses.</summary>
    public int vertexCount => onGpuOnly || ReferenceEquals(vertices, _countedVertices) ? _vertexCount : vertices.Length;

    /// <summary>How many of <see cref="triangles"/> the mesh uses.</summary>
    public int indexCount => onGpuOnly || ReferenceEquals(triangles, _countedTriangles) ? _indexCount : triangles.Length;

    /// <summary>
    /// The mesh's data lives only in the renderer's GPU copy (see <see cref="HandOverToGpu"/>): it keeps its counts,
    /// bounds and version and is drawn as before, but its arrays are empty and nothing may read them.
    /// </summary>
    public bool onGpuOnly { get; private set; }

    /// <summary>
    /// Gives the mesh arrays that may be longer than it needs (rented from a pool), with the counts it uses of them.
    /// The per-vertex arrays hold at least <paramref name="vertexCount"/> entries each (or none), the indices at least
    /// <paramref name="indexCount"/>.
    /// </summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Color32[] colors, ushort[] triangles, int vertexCount, int indexCount)
    {
        if (vertexCount < 0 || vertexCount > vertices.Length || (normals.Length != 0 && normals.Length < vertexCount)
            || (colors.Length != 0 && colors.Length < vertexCount))
            throw new ArgumentOutOfRangeException(nameof(vertexCount), vertexCount, "The vertex arrays are shorter than the count.");
        if (indexCount < 0 || indexCount > triangles.Length)
            throw new ArgumentOutOfRangeException(nameof(indexCount), indexCount, "The index array is shorter than the count.");
        onGpuOnly = false;
        this.vertices = _countedVertices = vertices;
        this.normals = normals;
        this.colors = colors;
        uv = [];
        this.triangles = _countedTriangles = triangles;
        _vertexCount = vertexCount;
        _indexCount = indexCount;
        MarkChanged();
    }

    // Arrays a collider's triangles read as they are: the physics holds them for good, so they are never handed on.
    private Vector3[]? _physicsVertices;
    private ushort[]? _physicsTriangles;

    /// <summary>
    /// Tells the mesh that the physics reads these arrays of it from now on (a mesh collider's triangles share them
    /// rather than copy them). <see cref="TakeData"/> then hands back empty arrays in their place, so a pool never
    /// lends them to another mesh to overwrite while a collider may still stand on them.
    /// </summary>
    internal void HoldForPhysics(Vector3[]? vertices, ushort[] triangles)
    {
        if (vertices != null) _physicsVertices = vertices;
        _physicsTriangles = triangles;
    }

    /// <summary>
    /// Empties the mesh and hands back the arrays it held, so a pool can lend them to another. Arrays the physics
    /// reads (see <see cref="HoldForPhysics"/>) stay with it: empty arrays come back in their place.
    /// </summary>
    public (Vector3[] Vertices, Vector3[] Normals, Color32[] Colors, ushort[] Triangles) TakeData()
    {
        var data = (ReferenceEquals(vertices, _physicsVertices) ? [] : vertices, normals, colors,
            ReferenceEquals(triangles, _physicsTriangles) ? [] : triangles);
        _physicsVertices = null;
        _physicsTriangles = null;
        vertices = [];
        normals = [];
        colors = [];
        uv = [];
        triangles = [];
        _countedVertices = null;
        _countedTriangles = null;
        collisionData = null;
        bounds = default;
        MarkChanged();
        return data;
    }

    /// <summary>
    /// Hands back the arrays of a mesh the renderer keeps on the GPU from now on (it said so, see
    /// <see cref="Core.IFrameRenderer.KeepOnGpu"/>), keeping its counts, bounds and version so it is culled, counted
    /// and drawn as before. A level's merged stretches are built one after another into the same few arrays this way,
    /// instead of each holding megabytes of its own that only the GPU reads. Arrays the physics reads stay with it.
    /// </summary>
    public (Vector3[] Vertices, Vector3[] Normals, Color32[] Colors, ushort[] Triangles) HandOverToGpu()
    {
        int keptVertices = vertexCount, keptIndices = indexCount;
        var keptBounds = bounds;
        int version = Version;
        var data = TakeData();
        Version = version;
        bounds = keptBounds;
        _vertexCount = keptVertices;
        _indexCount = keptIndices;
        onGpuOnly = true;
        return data;
    }

    /// <summary>Bumped when the data changes, so a renderer knows to upload it again.</summary>
    public int Version { get; private set; }

    /// <summary>Says the data changed. A mesh that lived only on the GPU has no data left to upload: it is empty from now on.</summary>
    public void MarkChanged()
    {
        if (onGpuOnly)
        {
            onGpuOnly = false;
            _vertexCount = _indexCount = 0;
        }
        Version++;
    }

    /// <summary>
    /// What the physics made of this mesh (its triangles and their neighbours) at one version and scale. A mesh kept
    /// from one scene to the next (a level loaded again) then gives its colliders their triangles at no cost.
    /// </summary>
    internal (int Version, Vector3 Scale, object Triangles)? collisionData;

    public Bounds bounds { get; private set; }

    public void RecalculateBounds()
    {
        // Only the GPU holds the vertices now; the bounds they had are kept.
        if (onGpuOnly) return;
        int count = vertexCount;
        if (count == 0) { bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices.AsSpan(0, count))
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        if (onGpuOnly) return;
        int count = vertexCount;
        // Pooled arrays are written in place; a mesh that owns its arrays gets a normal array of its own.
        var n = ReferenceEquals(vertices, _countedVertices) && normals.Length >= count ? normals : new Vector3[count];
        SmoothNormals(vertices.AsSpan(0, count), triangles.AsSpan(0, indexCount), n.AsSpan(0, count));
        normals = n;
    }

    /// <summary>Area-weighted smooth normals of the triangles <paramref name="indices"/> over <paramref name="positions"/>.</summary>
    public static void SmoothNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ushort> indices, Span<Vector3> normals)
    {
        normals.Clear();
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
    }
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
}
