using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Chute.Engine.Physics;

/// <summary>
/// Static colliders (the slide, the ground, trigger volumes, coins, props) live in worlds of their own that are never
/// stepped: ray casts and the overlap pass search them, but nothing that moves shares a tree with them. In one tree,
/// every time a racer's body is placed it leaves its box and Jitter2 pairs it anew with each static shape near it (every
/// triangle of the slide below it), which cost more than the rest of the physics together, for pairs that only a
/// dynamic body would use. Static meshes have a world to themselves, so a mover whose layer ignores theirs (a racer and
/// the slide) never searches their thousands of triangles. Dynamic bodies (a crate knocked off the slide) must still
/// land on and bump into static colliders: each static collider near one, on a layer it meets, is mirrored into the
/// simulated world, and its mirror dropped again a while after no dynamic body has come near it. A mirror lends the
/// collider's own shapes to a body in the simulated world and hands them back afterwards, and its bodies are kept for
/// the next mirror, so mirroring makes nothing new in a race; while they are lent, ray casts and the overlap pass meet
/// the shapes there.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far around a dynamic body, beyond its reach in <see cref="ReachSeconds"/>, static colliders are mirrored.</summary>
    private const float MirrorMargin = 2f;
    private const float ReachSeconds = 0.5f;

    /// <summary>Steps a mirror stays after the last dynamic body near it (two seconds at the default step).</summary>
    private const int MirrorLingerSteps = 100;

    /// <summary>Mirror bodies made with the world, so the first crates knocked in a race make none.</summary>
    private const int MirrorBodiesAtStart = 16;

    // Bodies in the simulated world with no shapes, waiting to carry a static collider's shapes.
    private readonly Stack<JRigidBody> _spareMirrors = new(MirrorBodiesAtStart);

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

    private void StaticAttached(Collider c)
    {
        _staticColliders.Add(c);
        _staticLayersKnown = false;
        MeasureStatic(c);
    }

    private void StaticDetached(Collider c)
    {
        _staticColliders.Remove(c);
        _staticLayersKnown = false;
        RemoveMirror(c);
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

    private void MakeSpareMirrors()
    {
        for (int i = 0; i < MirrorBodiesAtStart; i++) _spareMirrors.Push(NewMirrorBody());
    }

    private JRigidBody NewMirrorBody()
    {
        var body = _jitter.CreateRigidBody();
        body.MotionType = MotionType.Static;
        return body;
    }

    /// <summary>Moves the collider's shapes onto a mirror body in the simulated world, at the collider's pose.</summary>
    private void AddMirror(Collider c)
    {
        if (c.mirror != null || c.host is not { } host) return;
        var body = _spareMirrors.Count > 0 ? _spareMirrors.Pop() : NewMirrorBody();
        body.Position = host.Position;
        body.Orientation = host.Orientation;
        // One shape at a time: Jitter2's calls for many shapes at once allocate on every call.
        var shapes = c.shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            host.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
        c.mirror = body;
        _mirrorCount++;
        _bodyLayersKnown = false;
    }

    /// <summary>Hands the collider's shapes back to its own static body and keeps the mirror body for the next one.</summary>
    private void RemoveMirror(Collider c)
    {
        if (c.mirror is not { } body) return;
        c.mirror = null;
        _mirrorCount--;
        _bodyLayersKnown = false;
        if (_disposed) return;
        var shapes = c.shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            c.host?.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
        _spareMirrors.Push(body);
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
