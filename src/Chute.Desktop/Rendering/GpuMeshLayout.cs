using System.Numerics;
using Chute.Engine.Rendering;
using EngineMesh = Chute.Engine.Rendering.Mesh;

namespace Chute.Desktop.Rendering;

/// <summary>
/// The vertex layout a mesh is uploaded in. The game's meshes are mostly flat-shaded quads, each with four vertices of
/// its own so its colour and normal stay crisp: four vertices for two triangles, and a software renderer pays for every
/// vertex it shades. Here flat triangles share their corners by position instead, and each takes its colour and normal
/// from one corner of its own, the one GL reads flat outputs from (the last, GL's default provoking vertex). A grid of
/// quads then needs one vertex per quad rather than four. Smooth triangles (spheres, rounded skins) keep their shared
/// vertices as they are; a flag on every vertex tells the shader which way a triangle is shaded.
/// </summary>
internal sealed class GpuMeshLayout
{
    /// <summary>Vertex normals closer than this (cosine of about 3°) count as one face.</summary>
    private const float SameFace = 0.9986f;

    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Color32> Colors = [];

    /// <summary>1 for a vertex of a flat-shaded triangle, 0 for a smooth one.</summary>
    public readonly List<float> Flat = [];
    public readonly List<int> Indices = [];

    private readonly Dictionary<Vector3, int> _corners = [];
    private readonly List<bool> _claimed = [];
    private readonly Dictionary<int, int> _smooth = [];

    public int VertexCount => Positions.Count;

    /// <summary>Lays out <paramref name="mesh"/>'s first <paramref name="indexCount"/> indices (whole triangles, each below its vertex count).</summary>
    public static GpuMeshLayout From(EngineMesh mesh, int indexCount) => new GpuMeshLayout().Fill(mesh, indexCount);

    /// <summary>
    /// Lays out <paramref name="mesh"/> in this layout's lists, replacing what they held: the cache keeps one layout and
    /// its grown lists for every upload, so a mesh that first shows mid-race costs no garbage.
    /// </summary>
    public GpuMeshLayout Fill(EngineMesh mesh, int indexCount)
    {
        Positions.Clear();
        Normals.Clear();
        Colors.Clear();
        Flat.Clear();
        Indices.Clear();
        _corners.Clear();
        _claimed.Clear();
        _smooth.Clear();
        var layout = this;
        var smooth = _smooth;
        var t = mesh.triangles;
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if (IsFlat(mesh, a, b, c)) layout.AddFlat(mesh, a, b, c);
            else
            {
                layout.Indices.Add(layout.SmoothVertex(mesh, a, smooth));
                layout.Indices.Add(layout.SmoothVertex(mesh, b, smooth));
                layout.Indices.Add(layout.SmoothVertex(mesh, c, smooth));
            }
        }
        return layout;
    }

    private static Vector3 NormalOf(EngineMesh mesh, int i) => i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY;

    private static Color32 ColorOf(EngineMesh mesh, int i) => i < mesh.colors.Length ? mesh.colors[i] : Color32.White;

    private static bool IsFlat(EngineMesh mesh, int a, int b, int c)
    {
        var ca = ColorOf(mesh, a);
        if (ColorOf(mesh, b) != ca || ColorOf(mesh, c) != ca) return false;
        var na = NormalOf(mesh, a);
        return Vector3.Dot(na, NormalOf(mesh, b)) >= SameFace && Vector3.Dot(na, NormalOf(mesh, c)) >= SameFace;
    }

    private int SmoothVertex(EngineMesh mesh, int source, Dictionary<int, int> map)
    {
        if (map.TryGetValue(source, out int index)) return index;
        index = Add(mesh.vertices[source], NormalOf(mesh, source), ColorOf(mesh, source), 0f);
        _claimed.Add(true);
        map.Add(source, index);
        return index;
    }

    /// <summary>
    /// A flat triangle: its face is the normal and colour of its first vertex (both triangles of a quad start at the
    /// same corner, so they share one face). It takes as its own a corner that already carries that face, or else the
    /// newest free one (in a grid that is the corner no earlier quad wanted), or else a copy of a corner.
    /// </summary>
    private void AddFlat(EngineMesh mesh, int a, int b, int c)
    {
        var normal = NormalOf(mesh, a);
        var color = ColorOf(mesh, a);
        Span<int> v = [Corner(mesh.vertices[a]), Corner(mesh.vertices[b]), Corner(mesh.vertices[c])];

        int chosen = -1;
        for (int k = 0; k < 3 && chosen < 0; k++)
            if (_claimed[v[k]] && Normals[v[k]] == normal && Colors[v[k]] == color) chosen = k;
        if (chosen < 0)
        {
            for (int k = 0; k < 3; k++)
                if (!_claimed[v[k]] && (chosen < 0 || v[k] > v[chosen])) chosen = k;
            if (chosen >= 0)
            {
                _claimed[v[chosen]] = true;
                Normals[v[chosen]] = normal;
                Colors[v[chosen]] = color;
            }
            else
            {
                chosen = 2;
                v[2] = Add(Positions[v[2]], normal, color, 1f);
                _claimed.Add(true);
            }
        }
        // Turn the triangle (keeping its winding) so the chosen corner comes last.
        Indices.Add(v[(chosen + 1) % 3]);
        Indices.Add(v[(chosen + 2) % 3]);
        Indices.Add(v[chosen]);
    }

    private int Corner(Vector3 position)
    {
        if (_corners.TryGetValue(position, out int index)) return index;
        index = Add(position, Vector3.UnitY, Color32.White, 1f);
        _claimed.Add(false);
        _corners.Add(position, index);
        return index;
    }

    private int Add(Vector3 position, Vector3 normal, Color32 color, float flat)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        Flat.Add(flat);
        return Positions.Count - 1;
    }
}
