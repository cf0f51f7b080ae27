using System.Numerics;
using Chute.Engine.Rendering;

namespace Chute.Game.Content.Skins;

/// <summary>
/// The few white unit shapes every skin model is assembled from. Parts take their size from their scale and their
/// colour from their material, so all racers share these meshes and the renderer uploads each one once.
/// </summary>
internal static class SkinMeshes
{
    /// <summary>A 1 × 1 × 1 box.</summary>
    public static readonly Mesh Cube = MeshBuilder.Box(Vector3.One, Color.White, "Skin Cube");

    /// <summary>A ball of diameter 1; scaled, an egg, a hull or a bun.</summary>
    public static readonly Mesh Ball = MeshBuilder.Sphere(0.5f, Color.White, 14, 10, "Skin Ball");

    /// <summary>An upright cylinder of diameter 1 and height 1.</summary>
    public static readonly Mesh Tube = MeshBuilder.Cylinder(0.5f, 1f, Color.White, 20, "Skin Tube");

    /// <summary>A cone of base diameter 1 and height 1, base at y = −0.5 and tip at y = +0.5; flattened, a fin.</summary>
    public static readonly Mesh Cone = BuildCone(20, "Skin Cone");

    /// <summary>A fat ring lying flat, 1 across: a tube of radius 0.2 around a circle of radius 0.3, 0.4 tall.</summary>
    public static readonly Mesh Ring = BuildTorus(0.3f, 0.2f, 24, 9, "Skin Ring");

    /// <summary>A thin ring lying flat, 1 across (tube radius 0.06): rims, handles and runner curls.</summary>
    public static readonly Mesh Hoop = BuildTorus(0.44f, 0.06f, 18, 5, "Skin Hoop");

    /// <summary>Glow discs facing ±z, drawn on an exhaust while its flame burns. Not scaled: their object holds the flames.</summary>
    public static readonly Mesh SmallGlow = GlowDisc(0.1f, "Skin Glow Small");

    public static readonly Mesh LargeGlow = GlowDisc(0.16f, "Skin Glow Large");

    /// <summary>From this distance between the camera and a part as big as a whole model, the part is drawn with its plainer shape.</summary>
    public const float FarDetailDistance = 30f;

    /// <summary>The width of a whole model, the size <see cref="FarDetailDistance"/> holds for.</summary>
    private const float ModelWidth = 1.2f;

    /// <summary>No part takes its plainer shape nearer than this: the chase camera sits closer to the player's own racer.</summary>
    public const float NearestFarDistance = 16f;

    /// <summary>
    /// Where a part of <paramref name="size"/> (its scale in the model) takes its plainer shape: where it looks as small
    /// as a whole model does at <see cref="FarDetailDistance"/>, so a part half the model's width switches at half the
    /// distance, never nearer than <see cref="NearestFarDistance"/> and never further than a whole model. The racers
    /// gathered at the finish, 12 to 25 m from the camera, drew every small part in full.
    /// </summary>
    public static float FarDistanceFor(Vector3 size)
    {
        float side = MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z)));
        return Math.Clamp(FarDetailDistance * side / ModelWidth, NearestFarDistance, FarDetailDistance);
    }

    // Plainer shapes for a racer seen from further back: at that size a ball of 70 faces reads as round as one of 190.
    private static readonly Dictionary<Mesh, Mesh> Far = new()
    {
        [Ball] = MeshBuilder.Sphere(0.5f, Color.White, 10, 7, "Skin Ball far"),
        [Tube] = MeshBuilder.Cylinder(0.5f, 1f, Color.White, 10, "Skin Tube far"),
        [Cone] = BuildCone(10, "Skin Cone far"),
        [Ring] = BuildTorus(0.3f, 0.2f, 12, 5, "Skin Ring far"),
        [Hoop] = BuildTorus(0.44f, 0.06f, 12, 4, "Skin Hoop far"),
    };

    /// <summary>The plainer version of one of these shapes to draw far away, or null when it has none (a box stays a box).</summary>
    public static Mesh? FarVersionOf(Mesh mesh) => Far.GetValueOrDefault(mesh);

    private static Mesh BuildCone(int segments, string name)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        // The side: each slice keeps its own tip vertex, so the normals stay smooth around and sharp at the tip.
        float slope = 0.5f; // base radius over height
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var dir = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            var n = Vector3.Normalize(new Vector3(dir.X, slope, dir.Z));
            positions.Add(dir * 0.5f + new Vector3(0f, -0.5f, 0f));
            normals.Add(n);
            positions.Add(new Vector3(0f, 0.5f, 0f));
            normals.Add(n);
        }
        for (int j = 0; j < segments; j++)
        {
            ushort rim = (ushort)(j * 2), tip = (ushort)(j * 2 + 1), nextRim = (ushort)(j * 2 + 2);
            // The angle grows from +x toward +z; seen from outside that runs clockwise, so the tip comes second.
            indices.Add(rim);
            indices.Add(tip);
            indices.Add(nextRim);
        }
        ushort centre = (ushort)positions.Count;
        positions.Add(new Vector3(0f, -0.5f, 0f));
        normals.Add(-Vector3.UnitY);
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            positions.Add(new Vector3(MathF.Cos(phi) * 0.5f, -0.5f, MathF.Sin(phi) * 0.5f));
            normals.Add(-Vector3.UnitY);
        }
        for (int j = 0; j < segments; j++)
        {
            indices.Add(centre);
            indices.Add((ushort)(centre + 1 + j));
            indices.Add((ushort)(centre + 2 + j));
        }
        return Finish(name, positions, normals, indices);
    }

    private static Mesh BuildTorus(float major, float minor, int segments, int sides, string name)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        for (int i = 0; i <= segments; i++)
        {
            float phi = 2f * MathF.PI * i / segments;
            var radial = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            for (int j = 0; j <= sides; j++)
            {
                float theta = 2f * MathF.PI * j / sides;
                var n = radial * MathF.Cos(theta) + Vector3.UnitY * MathF.Sin(theta);
                positions.Add(radial * major + n * minor);
                normals.Add(n);
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j, b = a + row, c = b + 1, d = a + 1;
                // Around the ring (a → b) then around the tube (a → d): their cross product points into the tube,
                // so the front face is wound the other way.
                indices.Add((ushort)a); indices.Add((ushort)d); indices.Add((ushort)c);
                indices.Add((ushort)a); indices.Add((ushort)c); indices.Add((ushort)b);
            }
        return Finish(name, positions, normals, indices);
    }

    private static Mesh GlowDisc(float radius, string name)
    {
        // A flat cylinder turned so its faces look along ±z, the way an exhaust points.
        var disc = MeshBuilder.Cylinder(radius, 0.03f, Color.White, 16, name);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (int i = 0; i < disc.vertices.Length; i++)
        {
            disc.vertices[i] = Vector3.Transform(disc.vertices[i], turn);
            disc.normals[i] = Vector3.Transform(disc.normals[i], turn);
        }
        disc.RecalculateBounds();
        disc.MarkChanged();
        return disc;
    }

    private static Mesh Finish(string name, List<Vector3> positions, List<Vector3> normals, List<ushort> indices)
    {
        var colors = new Color32[positions.Count];
        Array.Fill(colors, Color32.White);
        var mesh = new Mesh(name)
        {
            vertices = [.. positions],
            normals = [.. normals],
            uv = new Vector2[positions.Count],
            colors = colors,
            triangles = [.. indices],
        };
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        return mesh;
    }
}
