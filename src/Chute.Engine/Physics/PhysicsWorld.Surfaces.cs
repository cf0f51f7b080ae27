using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Chute.Engine.Physics;

/// <summary>
/// Static triangle meshes (a slide, the ground) live in a world of their own that is never stepped: ray casts and the
/// overlap pass search it, but nothing that moves shares a tree with its triangles. In one tree, every time a racer's
/// body is placed it leaves its box and is paired anew with each triangle below it, which cost more than the rest of
/// the physics together. Dynamic bodies must still land on the meshes, so while one exists each mesh gets a mirror
/// body in the simulated world, dropped again when the last dynamic body goes.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly JWorld _surfaces = new();
    private readonly List<MeshCollider> _meshes = [];
    private bool _mirrored;

    private static bool OnSurfaces(Collider c) => c is MeshCollider;

    private JWorld WorldOf(Collider c) => OnSurfaces(c) ? _surfaces : _jitter;

    /// <summary>The layers that static meshes are on, read now (a layer may change at any time).</summary>
    private uint SurfaceLayers()
    {
        uint layers = 0;
        for (int i = 0; i < _meshes.Count; i++) layers |= 1u << _meshes[i].gameObject.layer;
        return layers;
    }

    private void SurfaceAttached(MeshCollider mesh)
    {
        _meshes.Add(mesh);
        if (_mirrored) AddMirror(mesh);
    }

    private void SurfaceDetached(MeshCollider mesh)
    {
        _meshes.Remove(mesh);
        RemoveMirror(mesh);
    }

    /// <summary>Mirrors the meshes into the simulated world while a dynamic body needs them, and drops them after.</summary>
    private void MirrorSurfaces(bool needed)
    {
        if (needed == _mirrored) return;
        _mirrored = needed;
        for (int i = 0; i < _meshes.Count; i++)
        {
            if (needed) AddMirror(_meshes[i]);
            else RemoveMirror(_meshes[i]);
        }
    }

    private void AddMirror(MeshCollider mesh)
    {
        if (mesh.mirror != null || mesh.host == null || mesh.builtTriangles == null) return;
        var shapes = mesh.mirrorShapes;
        int n = mesh.builtTriangles.Indices.Length;
        for (int i = 0; i < n; i++) shapes.Add(new MirrorTriangleShape(mesh, mesh.builtTriangles, i));
        var body = _jitter.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = mesh.host.Position;
        body.Orientation = mesh.host.Orientation;
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < shapes.Count; i++) _byShapeId[shapes[i].ShapeId] = mesh;
        mesh.mirror = body;
    }

    private void RemoveMirror(MeshCollider mesh)
    {
        if (mesh.mirror == null) return;
        var shapes = mesh.mirrorShapes;
        for (int i = 0; i < shapes.Count; i++) _byShapeId.Remove(shapes[i].ShapeId);
        if (!_disposed) _jitter.Remove(mesh.mirror);
        shapes.Clear();
        mesh.mirror = null;
    }

    /// <summary>A static mesh moved: its mirror follows.</summary>
    private static void MoveMirror(Collider c)
    {
        if (c is not MeshCollider { mirror: { } mirror, host: { } host }) return;
        mirror.Position = host.Position;
        mirror.Orientation = host.Orientation;
    }
}

/// <summary>
/// One triangle of a static mesh's mirror in the simulated world: it takes part in dynamic bodies' contacts, while ray
/// casts and the overlap pass use the mesh's own triangles and pass over these.
/// </summary>
internal sealed class MirrorTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
