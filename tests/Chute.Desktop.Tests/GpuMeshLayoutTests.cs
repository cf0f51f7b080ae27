using System.Numerics;
using Chute.Desktop.Rendering;
using Chute.Engine.Rendering;

namespace Chute.Desktop.Tests;

/// <summary>
/// The uploaded layout must show every triangle as the source mesh does: the same corners in the same winding, a flat
/// triangle's face (normal and colour) on the corner GL reads flat outputs from (the last), a smooth triangle's own
/// vertex normals and colours.
/// </summary>
public sealed class GpuMeshLayoutTests
{
    private static readonly Color32 Red = Color32.From(new Color(0.9f, 0.1f, 0.1f, 1f));
    private static readonly Color32 Blue = Color32.From(new Color(0.1f, 0.2f, 0.9f, 1f));

    public static TheoryData<string> Meshes => new() { "box", "checkered grid", "sphere", "cylinder", "ramp of quads" };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_keeps_its_corners_winding_and_shading(string name)
    {
        var mesh = Build(name);
        var layout = GpuMeshLayout.From(mesh, mesh.triangles.Length);

        Assert.Equal(mesh.triangles.Length, layout.Indices.Count);
        Assert.True(layout.VertexCount <= mesh.vertices.Length, $"{layout.VertexCount} vertices laid out for a mesh of {mesh.vertices.Length}");
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            int a = mesh.triangles[t], b = mesh.triangles[t + 1], c = mesh.triangles[t + 2];
            int x = layout.Indices[t], y = layout.Indices[t + 1], z = layout.Indices[t + 2];
            // The same triangle, possibly turned: one of its three rotations.
            var source = new[] { mesh.vertices[a], mesh.vertices[b], mesh.vertices[c] };
            var laid = new[] { layout.Positions[x], layout.Positions[y], layout.Positions[z] };
            int turn = Array.FindIndex([0, 1, 2], k => laid[0] == source[k] && laid[1] == source[(k + 1) % 3] && laid[2] == source[(k + 2) % 3]);
            Assert.True(turn >= 0, $"triangle {t / 3} lost its corners or its winding");

            bool flat = mesh.colors[a] == mesh.colors[b] && mesh.colors[a] == mesh.colors[c]
                && Vector3.Dot(mesh.normals[a], mesh.normals[b]) > 0.9986f && Vector3.Dot(mesh.normals[a], mesh.normals[c]) > 0.9986f;
            Assert.Equal(flat ? 1f : 0f, layout.Flat[z]);
            if (flat)
            {
                Assert.Equal(mesh.normals[a], layout.Normals[z]);
                Assert.Equal(mesh.colors[a], layout.Colors[z]);
            }
            else
            {
                int[] src = [a, b, c];
                int[] dst = [x, y, z];
                for (int k = 0; k < 3; k++)
                {
                    int from = src[(turn + k) % 3];
                    Assert.Equal(mesh.normals[from], layout.Normals[dst[k]]);
                    Assert.Equal(mesh.colors[from], layout.Colors[dst[k]]);
                }
            }
        }
    }

    [Fact]
    public void A_grid_of_separate_quads_shares_its_corners()
    {
        var mesh = Build("checkered grid");
        var layout = GpuMeshLayout.From(mesh, mesh.triangles.Length);
        // 16 × 16 quads of four vertices each come down to about one vertex per quad plus the far edges.
        Assert.Equal(16 * 16 * 4, mesh.vertices.Length);
        Assert.True(layout.VertexCount <= 17 * 17 + 16, $"{layout.VertexCount} vertices");
    }

    private static Mesh Build(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f), Red.ToColor()),
        "sphere" => MeshBuilder.Sphere(1f, Red.ToColor()),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, Blue.ToColor()),
        "checkered grid" => Grid(16, tilt: false),
        "ramp of quads" => Grid(6, tilt: true),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Quads with four vertices of their own, as the slide and scenery are built, coloured like a chequer board.</summary>
    private static Mesh Grid(int n, bool tilt)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var triangles = new List<ushort>();
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                // A tilted grid bends every row, so neighbouring rows face different ways.
                float y0 = tilt ? iz * iz * 0.2f : 0f, y1 = tilt ? (iz + 1) * (iz + 1) * 0.2f : 0f;
                Vector3[] corners = [new(ix, y0, iz), new(ix, y1, iz + 1), new(ix + 1, y1, iz + 1), new(ix + 1, y0, iz)];
                var normal = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]));
                int start = vertices.Count;
                foreach (var corner in corners)
                {
                    vertices.Add(corner);
                    normals.Add(normal);
                    colors.Add((ix + iz) % 2 == 0 ? Red : Blue);
                }
                triangles.AddRange([(ushort)start, (ushort)(start + 1), (ushort)(start + 2), (ushort)start, (ushort)(start + 2), (ushort)(start + 3)]);
            }
        var mesh = new Mesh("grid") { vertices = [.. vertices], normals = [.. normals], colors = [.. colors], triangles = [.. triangles] };
        mesh.RecalculateBounds();
        return mesh;
    }
}
