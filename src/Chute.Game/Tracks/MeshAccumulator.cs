using System.Numerics;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// Collects triangles for a generated mesh. Quads get their own four vertices (flat colours, crisp bands); rows share
/// vertices with the row before them (a smooth grid, for collision surfaces). Front faces follow the engine's rule:
/// the normal (b − a) × (c − a) points out of the front.
/// </summary>
public sealed class MeshAccumulator(bool shareRows = false)
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Color> _colors = [];
    private readonly List<ushort> _indices = [];
    private int _rowStart = -1;
    private int _rowLength;
    private int _previousRowStart = -1;

    public int VertexCount => _vertices.Count;

    /// <summary>A quad a → b → c → d, counter-clockwise seen from its front (so a → d is "forward" when a → b is "right").</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c); _vertices.Add(d);
        for (int k = 0; k < 4; k++) _colors.Add(color);
        Add(i, i + 3, i + 2);
        Add(i, i + 2, i + 1);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        for (int k = 0; k < 3; k++) _colors.Add(color);
        Add(i, i + 1, i + 2);
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> moved by <paramref name="placement"/> and tinted, so many props can share one draw.</summary>
    public void Append(Mesh mesh, Matrix4x4 placement, Color tint)
    {
        int start = _vertices.Count;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            _vertices.Add(Vector3.Transform(mesh.vertices[i], placement));
            _colors.Add(i < mesh.colors.Length ? mesh.colors[i] * tint : tint);
        }
        foreach (var index in mesh.triangles) Check(start + index);
        foreach (var index in mesh.triangles) _indices.Add((ushort)(start + index));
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
        _colors.Add(Color.White);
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

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = [.. _vertices],
            colors = [.. _colors],
            triangles = [.. _indices],
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
