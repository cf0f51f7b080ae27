using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Chute.Engine.Physics;

/// <summary>
/// Static colliders (the slide, the ground, trigger volumes, coins, props) live in worlds of their own that are never
/// stepped: ray casts and the overlap pass search them, but nothing that moves shares a tree with them. In one tree,
/// every time a racer's body is placed it leaves its box and Jitter2 pairs it anew with each static shape near it (every
/// triangle of the slide below it), which cost more than the rest of the physics together, for pairs that only a
/// dynamic body would use. Static meshes have a world to themselves, so a mover whose layer ignores theirs (a racer and
/// the slide) never searches their thousands of triangles. Dynamic bodies must still land on and bump into static
/// colliders, so while one exists each static collider gets a mirror body in the simulated world, dropped again when
/// the last dynamic body goes.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly JWorld _statics = new();
    private readonly JWorld _meshes = new();
    private readonly List<Collider> _staticColliders = [];
    private bool _mirrored;

    private JWorld StaticWorldOf(Collider c) => c is MeshCollider ? _meshes : _statics;

    /// <summary>The layers that static colliders are on, meshes or not, read now (a layer may change at any time).</summary>
    private void StaticLayers(out uint others, out uint meshes)
    {
        others = 0;
        meshes = 0;
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            uint bit = 1u << c.gameObject.layer;
            if (c is MeshCollider) meshes |= bit;
            else others |= bit;
        }
    }

    /// <summary>A mirror's shape, which ray casts and the overlap pass leave to the collider's own.</summary>
    private static bool IsMirror(IDynamicTreeProxy proxy, Collider c) => proxy is RigidBodyShape shape && shape.RigidBody != c.host;

    private void StaticAttached(Collider c)
    {
        _staticColliders.Add(c);
        if (_mirrored) AddMirror(c);
    }

    private void StaticDetached(Collider c)
    {
        _staticColliders.Remove(c);
        RemoveMirror(c);
    }

    /// <summary>Mirrors the static colliders into the simulated world while a dynamic body needs them, and drops them after.</summary>
    private void MirrorStatics(bool needed)
    {
        if (needed == _mirrored) return;
        _mirrored = needed;
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            if (needed) AddMirror(_staticColliders[i]);
            else RemoveMirror(_staticColliders[i]);
        }
    }

    private void AddMirror(Collider c)
    {
        if (c.mirror != null || c.host is not { } host) return;
        var shapes = c.mirrorShapes ??= [];
        if (c is MeshCollider { builtTriangles: { } triangles })
        {
            // The mirror shares the mesh's triangles rather than building them again.
            for (int i = 0; i < triangles.Indices.Length; i++) shapes.Add(new MeshTriangleShape(c, triangles, i));
        }
        else if (c is not MeshCollider)
        {
            c.CreateShapes(c.syncedScale, Vector3.Zero, Quaternion.Identity, Vector3.Zero, shapes);
        }
        var body = _jitter.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = host.Position;
        body.Orientation = host.Orientation;
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < shapes.Count; i++) _byShapeId[shapes[i].ShapeId] = c;
        c.mirror = body;
    }

    private void RemoveMirror(Collider c)
    {
        if (c.mirror == null) return;
        var shapes = c.mirrorShapes!;
        for (int i = 0; i < shapes.Count; i++) _byShapeId.Remove(shapes[i].ShapeId);
        if (!_disposed) _jitter.Remove(c.mirror);
        shapes.Clear();
        c.mirror = null;
    }

    /// <summary>A static collider moved: its mirror follows.</summary>
    private static void MoveMirror(Collider c)
    {
        if (c.mirror is not { } mirror || c.host is not { } host) return;
        mirror.Position = host.Position;
        mirror.Orientation = host.Orientation;
    }
}
