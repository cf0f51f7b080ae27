using System.Numerics;
using Chute.Engine.Rendering;

namespace Chute.Engine.Animation;

/// <summary>The few solid shapes a rider figure is made of, with the pivot wherever the caller puts the centre.</summary>
internal static class FigureMeshes
{
    /// <summary>An axis-aligned box with flat-shaded faces.</summary>
    public static Mesh Box(string name, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        // Faces do not share corners, because a corner needs a different normal on each of its
        // three faces: 6 × 4 vertices, and 6 × 2 triangles × 3 indices.
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var triangles = new ushort[36];
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int f = 0; f < 6; f++)
        {
            var n = faceNormals[f];
            // Two axes spanning the face, ordered so that cross(u, v) = n: the face winds toward its outside.
            var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(0, 0, n.Y) : new Vector3(0, 1, 0);
            var v = Vector3.Cross(n, u);
            int b = f * 4;
            // For the +X face u is +Y and v is +Z, so the corners run (1,−1,−1), (1,1,−1),
            // (1,1,1), (1,−1,1) times the half size, and both triangles face +X.
            vertices[b + 0] = center + (n - u - v) * h;
            vertices[b + 1] = center + (n + u - v) * h;
            vertices[b + 2] = center + (n + u + v) * h;
            vertices[b + 3] = center + (n - u + v) * h;
            for (int k = 0; k < 4; k++) normals[b + k] = n;
            int t = f * 6;
            triangles[t + 0] = (ushort)b;
            triangles[t + 1] = (ushort)(b + 1);
            triangles[t + 2] = (ushort)(b + 2);
            triangles[t + 3] = (ushort)b;
            triangles[t + 4] = (ushort)(b + 2);
            triangles[t + 5] = (ushort)(b + 3);
        }
        return Finish(name, vertices, normals, triangles);
    }

    /// <summary>A smooth latitude-longitude sphere.</summary>
    public static Mesh Sphere(string name, Vector3 center, float radius, int segments = 12)
    {
        int rings = Math.Max(segments / 2, 3);
        int columns = Math.Max(segments, 4);
        var vertices = new Vector3[(rings + 1) * (columns + 1)];
        var normals = new Vector3[vertices.Length];
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int c = 0; c <= columns; c++)
            {
                float azimuth = 2f * MathF.PI * c / columns;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                int i = r * (columns + 1) + c;
                normals[i] = n;
                vertices[i] = center + n * radius;
            }
        }
        // The first and last rings have one triangle a column: the other would join two corners that sit together at
        // the pole, a sliver the GPU would still be sent.
        var triangles = new ushort[(rings - 1) * columns * 6];
        int t = 0;
        for (int r = 0; r < rings; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int a = r * (columns + 1) + c;
                int below = a + columns + 1;
                // Wound so that cross(b − a, c − a) points out of the sphere.
                if (r > 0)
                {
                    triangles[t++] = (ushort)a;
                    triangles[t++] = (ushort)(a + 1);
                    triangles[t++] = (ushort)below;
                }
                if (r < rings - 1)
                {
                    triangles[t++] = (ushort)(a + 1);
                    triangles[t++] = (ushort)(below + 1);
                    triangles[t++] = (ushort)below;
                }
            }
        }
        return Finish(name, vertices, normals, triangles);
    }

    private static Mesh Finish(string name, Vector3[] vertices, Vector3[] normals, ushort[] triangles)
    {
        var colors = new Color32[vertices.Length];
        Array.Fill(colors, Color32.White);
        var mesh = new Mesh(name)
        {
            vertices = vertices,
            normals = normals,
            colors = colors,
            uv = new Vector2[vertices.Length],
            triangles = triangles,
        };
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        return mesh;
    }
}
