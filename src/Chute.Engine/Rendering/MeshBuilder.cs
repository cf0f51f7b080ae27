using System.Numerics;

namespace Chute.Engine.Rendering;

/// <summary>
/// Simple shapes made in code, centred on their origin, with normals, uvs and one vertex colour. Every triangle winds
/// counter-clockwise seen from its front: Cross(b − a, c − a) points out of the surface, as the physics and
/// <see cref="Mesh.RecalculateNormals"/> expect.
/// </summary>
public static class MeshBuilder
{
    /// <summary>An axis-aligned box with flat faces.</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "Box")
    {
        var h = size * 0.5f;
        var b = new Builder(24, 36);
        // Each face: its normal n and two edges u, v with Cross(u, v) = n.
        b.Quad(h, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        b.Quad(h, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        b.Quad(h, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        b.Quad(h, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        b.Quad(h, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        b.Quad(h, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return b.Finish(name, color);
    }

    /// <summary>A flat rectangle in the x-z plane facing +y, split into <paramref name="subdivisions"/> squares a side.</summary>
    public static Mesh Plane(float width, float depth, Color color, int subdivisions = 1, string name = "Plane")
    {
        int n = Math.Max(1, subdivisions);
        var b = new Builder((n + 1) * (n + 1), n * n * 6);
        for (int iz = 0; iz <= n; iz++)
            for (int ix = 0; ix <= n; ix++)
            {
                float u = ix / (float)n, v = iz / (float)n;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                int a = iz * (n + 1) + ix;
                int right = a + 1, ahead = a + n + 1, aheadRight = ahead + 1;
                // Ahead (+z) then right (+x): Cross(+z, +x) = +y.
                b.Triangle(a, ahead, aheadRight);
                b.Triangle(a, aheadRight, right);
            }
        return b.Finish(name, color);
    }

    /// <summary>A smooth sphere made of <paramref name="segments"/> slices around y and <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius, Color color, int segments = 24, int rings = 16, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder((segments + 1) * (rings + 1), segments * rings * 6);
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * radius, n, new Vector2(j / (float)segments, i / (float)rings));
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * (segments + 1) + j, below = a + segments + 1;
                if (i > 0) b.Triangle(a, a + 1, below + 1);
                if (i < rings - 1) b.Triangle(a, below + 1, below);
            }
        return b.Finish(name, color);
    }

    /// <summary>An upright cylinder along y with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, Color color, int segments = 24, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        float half = height * 0.5f;
        var b = new Builder((segments + 1) * 2 + (segments + 1) * 2, segments * 12);
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            float u = j / (float)segments;
            b.Vertex(n * radius + new Vector3(0, -half, 0), n, new Vector2(u, 0));
            b.Vertex(n * radius + new Vector3(0, half, 0), n, new Vector2(u, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            int bottom = j * 2, top = bottom + 1, nextBottom = bottom + 2, nextTop = bottom + 3;
            b.Triangle(bottom, top, nextTop);
            b.Triangle(bottom, nextTop, nextBottom);
        }
        Cap(b, radius, half, segments, Vector3.UnitY);
        Cap(b, radius, -half, segments, -Vector3.UnitY);
        return b.Finish(name, color);
    }

    private static void Cap(Builder b, float radius, float y, int segments, Vector3 normal)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = centre + 1;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var dir = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            b.Vertex(dir * radius + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            // The angle grows from +x towards +z; Cross(+z, +x) = +y, so the top cap walks it backwards.
            if (normal.Y > 0) b.Triangle(centre, first + j + 1, first + j);
            else b.Triangle(centre, first + j, first + j + 1);
        }
    }

    private sealed class Builder(int vertexCapacity, int indexCapacity)
    {
        private readonly List<Vector3> _positions = new(vertexCapacity);
        private readonly List<Vector3> _normals = new(vertexCapacity);
        private readonly List<Vector2> _uvs = new(vertexCapacity);
        private readonly List<ushort> _indices = new(indexCapacity);

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            if (_positions.Count > ushort.MaxValue) throw new InvalidOperationException("A mesh holds at most 65,536 vertices.");
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        /// <summary>The face of a box of half-size <paramref name="h"/> with normal n, spanned by u and v (Cross(u, v) = n).</summary>
        public void Quad(Vector3 h, Vector3 n, Vector3 u, Vector3 v)
        {
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            int a = Vertex(centre - du - dv, n, new Vector2(0, 0));
            Vertex(centre + du - dv, n, new Vector2(1, 0));
            Vertex(centre + du + dv, n, new Vector2(1, 1));
            Vertex(centre - du + dv, n, new Vector2(0, 1));
            Triangle(a, a + 1, a + 2);
            Triangle(a, a + 2, a + 3);
        }

        public Mesh Finish(string name, Color color)
        {
            var colors = new Color32[_positions.Count];
            Array.Fill(colors, Color32.From(color));
            var mesh = new Mesh(name)
            {
                vertices = [.. _positions],
                normals = [.. _normals],
                uv = [.. _uvs],
                colors = colors,
                triangles = [.. _indices],
            };
            mesh.RecalculateBounds();
            mesh.MarkChanged();
            return mesh;
        }
    }
}
