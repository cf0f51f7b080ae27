using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Chute.Engine.Physics;

/// <summary>
/// Static colliders (the slide, the ground, trigger volumes, coins, props) live in worlds of their own that are never
/// stepped: ray casts and the overlap pass search them, but nothing that moves shares a tree with them. In one tree,
/// every time a racer's body is placed it leaves its box and Jitter2 pairs it anew with each static shape near it (every
/// triangle of the slide below it), which cost more than the rest of the physics together, for pairs that only a
/// dynamic body would use. Static meshes have a world to themselves, so a mover whose layer ignores theirs (a racer and
/// the slide) never searches their thousands of triangles. Dynamic bodies (a crate knocked off the slide) must still
/// land on and bump into static colliders: each static collider near one, on a layer it meets, gets a mirror body in
/// the simulated world, dropped again a while after no dynamic body has come near it. A mirror's shapes are kept, so
/// a stretch of slide mirrored again costs no new triangles.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far around a dynamic body, beyond its reach in <see cref="ReachSeconds"/>, static colliders are mirrored.</summary>
    private const float MirrorMargin = 2f;
    private const float ReachSeconds = 0.5f;

    /// <summary>Steps a mirror stays after the last dynamic body near it (two seconds at the default step).</summary>
    private const int MirrorLingerSteps = 100;

    private readonly JWorld _statics = new();
    private readonly JWorld _meshes = new();
    private readonly List<Collider> _staticColliders = [];
    private int _mirrorCount;
    private int _physicsStep;

    private JWorld StaticWorldOf(Collider c) => c is MeshCollider ? _meshes : _statics;

    // The layers static colliders are on, kept until a collider comes or goes or an object changes layer: every ray
    // and every mover's overlap search reads them, and a level holds hundreds of static colliders (its coins).
    private uint _staticLayers, _meshLayers;
    private bool _staticLayersKnown;

    /// <summary>Some object changed layer: the static colliders' layers are gathered again when next needed.</summary>
    internal void LayersChanged()
    {
        _staticLayersKnown = false;
        _bodyLayersKnown = false;
    }

    /// <summary>The layers that static colliders are on, meshes or not.</summary>
    private void StaticLayers(out uint others, out uint meshes)
    {
        if (!_staticLayersKnown)
        {
            _staticLayers = 0;
            _meshLayers = 0;
            for (int i = 0; i < _staticColliders.Count; i++)
            {
                var c = _staticColliders[i];
                uint bit = 1u << c.gameObject.layer;
                if (c is MeshCollider) _meshLayers |= bit;
                else _staticLayers |= bit;
            }
            _staticLayersKnown = true;
        }
        others = _staticLayers;
        meshes = _meshLayers;
    }

    /// <summary>A mirror's shape, which ray casts and the overlap pass leave to the collider's own.</summary>
    private static bool IsMirror(IDynamicTreeProxy proxy, Collider c) => proxy is RigidBodyShape shape && shape.RigidBody != c.host;

    private void StaticAttached(Collider c)
    {
        _staticColliders.Add(c);
        _staticLayersKnown = false;
        c.mirrorShapes?.Clear();
        MeasureStatic(c);
    }

    private void StaticDetached(Collider c)
    {
        _staticColliders.Remove(c);
        _staticLayersKnown = false;
        RemoveMirror(c);
        c.mirrorShapes?.Clear();
    }

    /// <summary>Mirrors the static colliders that dynamic bodies are near into the simulated world; drops the ones left alone.</summary>
    private void UpdateMirrors()
    {
        _physicsStep++;
        if (_mirrorCount == 0 && !HasDynamicBody()) return;
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            if (rb.isKinematic || rb.colliders.Count == 0) continue;
            var body = rb.jbody!;
            var reach = JBoundingBox.SmallBox;
            bool any = false;
            for (int k = 0; k < rb.colliders.Count; k++)
            {
                var shapes = rb.colliders[k].shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var box = shapes[s].WorldBoundingBox;
                    reach = any ? JBoundingBox.CreateMerged(reach, box) : box;
                    any = true;
                }
            }
            if (!any) continue;
            float grow = MirrorMargin + body.Velocity.Length() * ReachSeconds;
            var pad = new JVector(grow, grow, grow);
            reach = new JBoundingBox(reach.Min - pad, reach.Max + pad);
            int layer = rb.gameObject.layer;
            for (int i = 0; i < _staticColliders.Count; i++)
            {
                var c = _staticColliders[i];
                if (c.isTrigger || LayersIgnore(layer, c.gameObject.layer) || !Overlaps(c, reach)) continue;
                if (c.mirror == null) AddMirror(c);
                c.mirrorNeededAt = _physicsStep;
            }
        }
        if (_mirrorCount == 0) return;
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            if (c.mirror != null && _physicsStep - c.mirrorNeededAt > MirrorLingerSteps) RemoveMirror(c);
        }
    }

    private static bool Overlaps(Collider c, in JBoundingBox box)
    {
        if (!c.hasStaticBounds) return false;
        var b = c.staticBounds;
        return b.Min.X <= box.Max.X && b.Max.X >= box.Min.X && b.Min.Y <= box.Max.Y && b.Max.Y >= box.Min.Y
            && b.Min.Z <= box.Max.Z && b.Max.Z >= box.Min.Z;
    }

    /// <summary>The box around all of a static collider's shapes, kept for the mirror test (its meshes hold thousands).</summary>
    private static void MeasureStatic(Collider c)
    {
        var shapes = c.shapes;
        c.hasStaticBounds = shapes.Count > 0;
        if (!c.hasStaticBounds) return;
        var box = shapes[0].WorldBoundingBox;
        for (int s = 1; s < shapes.Count; s++) box = JBoundingBox.CreateMerged(box, shapes[s].WorldBoundingBox);
        c.staticBounds = box;
    }

    private void AddMirror(Collider c)
    {
        if (c.mirror != null || c.host is not { } host) return;
        var shapes = c.mirrorShapes ??= [];
        if (shapes.Count == 0)
        {
            // A mesh's mirror shares its triangles rather than building them again.
            if (c is MeshCollider { builtTriangles: { } triangles })
                for (int i = 0; i < triangles.Indices.Length; i++) shapes.Add(new MeshTriangleShape(c, triangles, i));
            else if (c is not MeshCollider)
                c.CreateShapes(c.syncedScale, Vector3.Zero, Quaternion.Identity, Vector3.Zero, shapes);
        }
        var body = _jitter.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = host.Position;
        body.Orientation = host.Orientation;
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < shapes.Count; i++) _byShapeId[shapes[i].ShapeId] = c;
        c.mirror = body;
        _mirrorCount++;
    }

    private void RemoveMirror(Collider c)
    {
        if (c.mirror == null) return;
        var shapes = c.mirrorShapes!;
        for (int i = 0; i < shapes.Count; i++) _byShapeId.Remove(shapes[i].ShapeId);
        if (!_disposed)
        {
            // Off the body first, so the shapes can go on a new mirror later.
            c.mirror.ClearShapes(MassInertiaUpdateMode.Preserve);
            _jitter.Remove(c.mirror);
        }
        c.mirror = null;
        _mirrorCount--;
    }

    /// <summary>A static collider moved: its box is measured again and its mirror follows.</summary>
    private static void StaticMoved(Collider c)
    {
        MeasureStatic(c);
        if (c.mirror is not { } mirror || c.host is not { } host) return;
        mirror.Position = host.Position;
        mirror.Orientation = host.Orientation;
    }
}
