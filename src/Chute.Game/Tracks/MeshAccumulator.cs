using System.Numerics;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// Collects triangles for a generated mesh. Quads get their own four vertices (flat colours, crisp bands); rows share
/// vertices with the row before them (a smooth grid, for collision surfaces). Front faces follow the engine's rule:
/// the normal (b − a) × (c − a) points out of the front.
/// <para>
/// A level builds hundreds of these, and lists that grow from nothing leave as much garbage again as the meshes they
/// hold. So the lists are scratch space borrowed from this thread's spares and handed back by <see cref="ToMesh"/>,
/// which copies them out at their exact size (see <see cref="ScratchList{T}"/>). Colours are kept in
/// the four bytes the mesh keeps them in, rounded as they are added, exactly as the mesh would round them later.
/// </para>
/// </summary>
public sealed class MeshAccumulator(bool shareRows = false)
{
    [ThreadStatic] private static Stack<Scratch>? t_spares;
    private static readonly Color32 White = Color32.From(Color.White);

    private Scratch? _scratch;
    private Tally? _tally;
    private int _rowStart = -1;
    private int _rowLength;
    private int _previousRowStart = -1;

    private ScratchList<Vector3> _vertices => Lists.Vertices;
    private ScratchList<Color32> _colors => Lists.Colors;
    private ScratchList<ushort> _indices => Lists.Indices;

    private Scratch Lists => _scratch ??= _tally != null ? throw new InvalidOperationException("A measuring accumulator only takes appended meshes.")
        : (t_spares ??= new()).TryPop(out var spare) ? spare : new Scratch();

    /// <summary>
    /// An accumulator that keeps no triangles, only how many vertices and indices it was given and the box around the
    /// vertices: what a batch needs to place a piece made of appended meshes before it makes the piece for real, without
    /// writing its colours and indices into scratch room. It takes <see cref="Append"/> only; without
    /// <paramref name="bounds"/> it only counts (its <see cref="BoundsCenter"/> is not to be asked).
    /// </summary>
    public static MeshAccumulator Measuring(bool bounds = true) => new() { _tally = new Tally { Bounds = bounds } };

    public int VertexCount => _tally?.Vertices ?? _scratch?.Vertices.Count ?? 0;

    public int IndexCount => _tally?.Indices ?? _scratch?.Indices.Count ?? 0;

    /// <summary>The collected vertices, colours (one per vertex, as the mesh keeps them) and indices, for a baker that copies them out itself.</summary>
    internal ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan();

    internal ReadOnlySpan<Color32> Colors => _colors.AsSpan();

    internal ReadOnlySpan<ushort> Indices => _indices.AsSpan();

    /// <summary>The middle of the box around the vertices collected, as the bounds of their mesh would have it.</summary>
    public Vector3 BoundsCenter()
    {
        if (_tally is { } tally)
        {
            if (!tally.Bounds) throw new InvalidOperationException("This accumulator only counts.");
            return tally.Vertices == 0 ? Vector3.Zero : (tally.Min + tally.Max) * 0.5f;
        }
        var v = _vertices.AsSpan();
        if (v.Length == 0) return Vector3.Zero;
        Vector3 min = v[0], max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) * 0.5f;
    }

    /// <summary>A quad a → b → c → d, counter-clockwise seen from its front (so a → d is "forward" when a → b is "right").</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c); _vertices.Add(d);
        var bytes = Color32.From(color);
        for (int k = 0; k < 4; k++) _colors.Add(bytes);
        Add(i, i + 3, i + 2);
        Add(i, i + 2, i + 1);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        var bytes = Color32.From(color);
        for (int k = 0; k < 3; k++) _colors.Add(bytes);
        Add(i, i + 1, i + 2);
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> moved by <paramref name="placement"/> and tinted, so many props can share one draw.</summary>
    public void Append(Mesh mesh, Matrix4x4 placement, Color tint)
    {
        if (_tally is { } tally)
        {
            tally.Add(mesh, placement);
            return;
        }
        int start = _vertices.Count;
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            _vertices.Add(Vector3.Transform(mesh.vertices[i], placement));
            _colors.Add(Color32.From(i < mesh.colors.Length ? mesh.colors[i].ToColor() * tint : tint));
        }
        var indices = mesh.triangles.AsSpan(0, mesh.indexCount);
        foreach (var index in indices) Check(start + index);
        foreach (var index in indices) _indices.Add((ushort)(start + index));
    }

    private static void Check(int index)
    {
        if (index > ushort.MaxValue) throw new InvalidOperationException("A mesh chunk passed 65,536 vertices; cut it smaller.");
    }

    public void BeginRow()
    {
        if (!shareRows) throw new InvalidOperationException("Rows need an accumulator made with shareRows.");
        if (_rowStart >= 0) _rowLength = _vertices.Count - _rowStart;
        _previousRowStart = _rowStart;
        _rowStart = _vertices.Count;
    }

    /// <summary>Adds the next point of the current row, joining it to the row before (rows run left to right, one after another forward).</summary>
    public void RowPoint(Vector3 p)
    {
        int col = _vertices.Count - _rowStart;
        _vertices.Add(p);
        _colors.Add(White);
        if (_previousRowStart < 0 || col == 0 || col >= _rowLength) return;
        int a = _previousRowStart + col - 1, b = _previousRowStart + col;
        int d = _rowStart + col - 1, c = _rowStart + col;
        Add(a, d, c);
        Add(a, c, b);
    }

    private void Add(int a, int b, int c)
    {
        Check(Math.Max(a, Math.Max(b, c)));
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>The mesh collected so far. This ends it: the accumulator is empty again afterwards.</summary>
    public Mesh ToMesh(string name)
    {
        var lists = Lists;
        var mesh = new Mesh(name)
        {
            vertices = lists.Vertices.AsSpan().ToArray(),
            colors = lists.Colors.AsSpan().ToArray(),
            triangles = lists.Indices.AsSpan().ToArray(),
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        Release();
        return mesh;
    }

    /// <summary>
    /// The triangles collected so far as a mesh that only a collider reads: vertices, indices and bounds, without the
    /// colours and normals nothing would draw (a third of a slide's collision bytes). This ends it, as <see cref="ToMesh"/> does.
    /// </summary>
    public Mesh ToCollisionMesh(string name)
    {
        var lists = Lists;
        var mesh = new Mesh(name)
        {
            vertices = lists.Vertices.AsSpan().ToArray(),
            triangles = lists.Indices.AsSpan().ToArray(),
        };
        mesh.RecalculateBounds();
        Release();
        return mesh;
    }

    /// <summary>Empties the accumulator and hands its lists back for the next one, without making a mesh.</summary>
    public void Release()
    {
        if (_tally is { } tally) tally.Vertices = tally.Indices = 0;
        if (_scratch is not { } lists) return;
        lists.Clear();
        _scratch = null;
        _rowStart = -1;
        _rowLength = 0;
        _previousRowStart = -1;
        (t_spares ??= new()).Push(lists);
    }

    /// <summary>What a measuring accumulator keeps: the counts, and the box of the vertices as they would be placed.</summary>
    private sealed class Tally
    {
        public bool Bounds;
        public int Vertices;
        public int Indices;
        public Vector3 Min;
        public Vector3 Max;

        public void Add(Mesh mesh, Matrix4x4 placement)
        {
            for (int i = 0; Bounds && i < mesh.vertexCount; i++)
            {
                var p = Vector3.Transform(mesh.vertices[i], placement);
                (Min, Max) = Vertices + i == 0 ? (p, p) : (Vector3.Min(Min, p), Vector3.Max(Max, p));
            }
            Vertices += mesh.vertexCount;
            Indices += mesh.indexCount;
        }
    }

    private sealed class Scratch
    {
        public readonly ScratchList<Vector3> Vertices = new();
        public readonly ScratchList<Color32> Colors = new();
        public readonly ScratchList<ushort> Indices = new();

        public void Clear()
        {
            Vertices.Clear();
            Colors.Clear();
            Indices.Clear();
        }
    }
}
