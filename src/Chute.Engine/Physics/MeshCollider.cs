using System.Numerics;
using Chute.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Chute.Engine.Physics;

/// <summary>
/// A static triangle mesh from <see cref="sharedMesh"/>. Triangles are solid from their front only: the side that
/// <see cref="Mesh.RecalculateNormals"/> faces, i.e. counter-clockwise seen from above for a floor. It always sits on a
/// static body of its own; moving its object moves that body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _builtVersion = -1;

    // The triangles last built: a mirror of the mesh shares them.
    internal TriangleMesh? builtTriangles;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    internal override bool AlwaysStatic => true;

    /// <summary>The mesh data changed since the shapes were built (call <see cref="Mesh.MarkChanged"/> after editing it).</summary>
    internal bool MeshOutdated => _mesh != null && _mesh.Version != _builtVersion;

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, Vector3 centerOfMass, List<RigidBodyShape> into)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.triangles.Length < 3) return;
        _builtVersion = mesh.Version;
        var triangles = Triangles(mesh, scale);
        builtTriangles = triangles;
        int n = triangles.Indices.Length;
        into.EnsureCapacity(into.Count + n);
        for (int i = 0; i < n; i++) into.Add(new MeshTriangleShape(this, triangles, i));
    }

    /// <summary>The triangles of <paramref name="mesh"/> at <paramref name="scale"/>, built once per version of the mesh and kept with it.</summary>
    private static TriangleMesh Triangles(Mesh mesh, Vector3 scale)
    {
        if (mesh.collisionData is { } kept && kept.Version == mesh.Version && kept.Scale == scale) return (TriangleMesh)kept.Triangles;
        ReadOnlySpan<Vector3> vertices = mesh.vertices;
        if (scale != Vector3.One)
        {
            var scaled = new Vector3[vertices.Length];
            for (int i = 0; i < scaled.Length; i++) scaled[i] = vertices[i] * scale;
            vertices = scaled;
        }
        int count = mesh.triangles.Length - mesh.triangles.Length % 3;
        var triangles = TriangleMesh.Create(vertices, mesh.triangles.AsSpan(0, count), ignoreDegenerated: true);
        mesh.collisionData = (mesh.Version, scale, triangles);
        return triangles;
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale, out Vector3 scaledCenter, out Quaternion axisRotation) =>
        throw new NotSupportedException("A mesh collider is made of triangles.");
}
