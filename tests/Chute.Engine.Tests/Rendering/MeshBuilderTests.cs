/*
 * Checks the built meshes by their geometry rather than against stored vertex lists. Build turns a
 * shape name into a mesh, and one theory walks the triangles of each, testing winding by cross
 * product; a separate test covers the box's bounds.
 */
using System.Numerics;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> Shapes => ["box", "sphere", "cylinder", "plane"];

    /// <summary>
    /// An unlisted name falls through to the plane, so a shape added to Shapes needs its own arm
    /// here.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f), Color.Red),
        "sphere" => MeshBuilder.Sphere(1.5f, Color.Red, 12, 8),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, Color.Red, 10),
        _ => MeshBuilder.Plane(4f, 6f, Color.Red, 3),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outwards_and_agrees_with_its_normals(string shape)
    {
        var mesh = Build(shape);
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        Assert.Equal(mesh.vertices.Length, mesh.colors.Length);
        Assert.Equal(mesh.vertices.Length, mesh.uv.Length);
        Assert.Equal(0, mesh.triangles.Length % 3);

        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            var b = mesh.vertices[mesh.triangles[i + 1]];
            var c = mesh.vertices[mesh.triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area. A flat triangle has no
            // facing, so it is caught before the direction checks.
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: triangle {i / 3} is degenerate");
            // The shapes are convex and centred on the origin (the plane faces +y), so "out" is away from the centre.
            var outwards = shape == "plane" ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outwards) > 0f, $"{shape}: triangle {i / 3} winds inwards");
            // Left as a plain sum, since only the sign of the dot product matters.
            var averageNormal = mesh.normals[mesh.triangles[i]] + mesh.normals[mesh.triangles[i + 1]] + mesh.normals[mesh.triangles[i + 2]];
            Assert.True(Vector3.Dot(face, averageNormal) > 0f, $"{shape}: triangle {i / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void Box_bounds_match_its_size()
    {
        var mesh = MeshBuilder.Box(new Vector3(1f, 2f, 3f), Color.White);
        // Unequal sides would reveal swapped axes.
        Assert.Equal(new Vector3(1f, 2f, 3f), mesh.bounds.size);
        Assert.Equal(Vector3.Zero, mesh.bounds.center);
    }
}
