using System.Numerics;
using Chute.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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

    // The triangles last built, for ray casts; their Jitter2 shapes are made only when a body needs them.
    internal TriangleSurface? surface;
    internal JBoundingBox surfaceBounds;
    internal bool hasSurfaceBounds;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    internal override bool AlwaysStatic => true;

    /// <summary>The mesh data changed since the shapes were built (call <see cref="Mesh.MarkChanged"/> after editing it).</summary>
    internal bool MeshOutdated => _mesh != null && _mesh.Version != _builtVersion;

    /// <summary>Whether the triangles are Jitter2 shapes on the collider's body as well (see <see cref="AddTriangleShapes"/>).</summary>
    internal bool HasTriangleShapes => shapes.Count > 0;

    /// <summary>Builds the collider's triangles at <paramref name="scale"/>; no shapes go on the body until something needs them.</summary>
    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, Vector3 centerOfMass, List<RigidBodyShape> into)
    {
        surface = null;
        var mesh = _mesh;
        if (mesh == null || mesh.indexCount < 3) return;
        _builtVersion = mesh.Version;
        surface = Surface(mesh, scale);
    }

    /// <summary>One Jitter2 shape per triangle, for a body that must touch them (a mirror, the overlap pass).</summary>
    internal void AddTriangleShapes(List<RigidBodyShape> into)
    {
        if (surface is not { } s || s.TriangleCount == 0) return;
        var triangles = s.JitterTriangles();
        int n = triangles.Indices.Length;
        into.EnsureCapacity(into.Count + n);
        for (int i = 0; i < n; i++) into.Add(new MeshTriangleShape(this, triangles, i));
    }

    /// <summary>The triangles of <paramref name="mesh"/> at <paramref name="scale"/>, built once per version of the mesh and kept with it.</summary>
    private static TriangleSurface Surface(Mesh mesh, Vector3 scale)
    {
        if (mesh.collisionData is { } kept && kept.Version == mesh.Version && kept.Scale == scale) return (TriangleSurface)kept.Triangles;
        var vertices = mesh.vertices;
        int vertexCount = mesh.vertexCount;
        bool scaled = scale != Vector3.One;
        if (scaled)
        {
            vertices = new Vector3[vertexCount];
            for (int i = 0; i < vertexCount; i++) vertices[i] = mesh.vertices[i] * scale;
        }
        var surface = new TriangleSurface(vertices, vertexCount, mesh.triangles, mesh.indexCount);
        mesh.HoldForPhysics(scaled ? null : mesh.vertices, mesh.triangles);
        mesh.collisionData = (mesh.Version, scale, surface);
        return surface;
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale, out Vector3 scaledCenter, out Quaternion axisRotation) =>
        throw new NotSupportedException("A mesh collider is made of triangles.");
}
