using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
    /// <summary>How far around a dynamic body and the way it goes in <see cref="ReachSeconds"/> static shapes are mirrored.</summary>
    private const float MirrorMargin = 2f;
    private const float ReachSeconds = 0.5f;

    /// <summary>Steps a mirror stays after the last dynamic body near it (two seconds at the default step).</summary>
    private const int MirrorLingerSteps = 100;

    /// <summary>
    /// Room for the static shapes lent at once, so that a crate flying along the slide grows no list and not the
    /// simulated world's tree. A crate knocked far down a winding slide keeps the triangles of the last two seconds of
    /// its way lent: in a window, where frames follow real time, one now and then passed a thousand.
    /// </summary>
    private const int LentAtStart = 2048;

    /// <summary>Room on one mirror body: a whole stretch of slide (768 triangles) near a crate.</summary>
    private const int ShapesPerMirror = 1024;

    /// <summary>Mirror bodies made with the world, so the first crates knocked in a race make none.</summary>
    private const int MirrorBodiesAtStart = 16;

    // Bodies in the simulated world with no shapes, waiting to carry a static collider's shapes.
    private readonly Stack<JRigidBody> _spareMirrors = new(MirrorBodiesAtStart);

    private readonly JWorld _statics = new();
    private readonly JWorld _meshes = new();
    private readonly List<Collider> _staticColliders = [];
    // The static shapes lent to the simulated world, and a buffer for the search that finds more to lend.
    private readonly List<RigidBodyShape> _lent = new(LentAtStart);
    private readonly List<IDynamicTreeProxy> _nearStatics = new(LentAtStart);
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

    // Shapes and bodies in the statics' own world, for the room it keeps for them to leave.
    private int _staticShapes, _staticBodies;

    private void StaticAttached(Collider c)
    {
        if (c is MeshCollider) MakeRoomToLend();
        else
        {
            // A coin picked up leaves the world; room for every static body to leave, made as the level loads, keeps a
            // race's pick-ups from growing the tree's free nodes and the world's spare islands.
            _staticShapes += c.shapes.Count;
            _staticBodies++;
            JitterRoom.ForShapesLeaving(_statics.DynamicTree, _staticShapes);
            JitterRoom.ForBodiesLeaving(_statics, _staticBodies);
        }
        _staticColliders.Add(c);
        SurfaceAttached(c);
        _staticLayersKnown = false;
    }

    private void StaticDetached(Collider c)
    {
        if (c is not MeshCollider)
        {
            _staticShapes -= c.shapes.Count;
            _staticBodies--;
        }
        _staticColliders.Remove(c);
        SurfaceDetached(c);
        _staticLayersKnown = false;
        RemoveMirror(c);
    }

    /// <summary>
    /// Lends the static shapes that dynamic bodies are near to the simulated world, and takes back those no dynamic
    /// body has come near for a while.
    /// </summary>
    private void UpdateMirrors()
    {
        _physicsStep++;
        if (_bodiesToShapeAhead) ShapeSurfacesAhead();
        if (_lent.Count == 0 && !HasDynamicBody()) return;
        StaticLayers(out uint staticLayers, out uint meshLayers);
        bool anyReach = false;
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            rb.hasMirrorReach = false;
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
            // Swept along the way it is going, not grown every way: what lies behind a crate cannot meet it.
            var ahead = body.Velocity * ReachSeconds;
            reach = JBoundingBox.CreateMerged(reach, new JBoundingBox(reach.Min + ahead, reach.Max + ahead));
            var pad = new JVector(MirrorMargin, MirrorMargin, MirrorMargin);
            reach = new JBoundingBox(reach.Min - pad, reach.Max + pad);
            rb.mirrorReach = reach;
            rb.hasMirrorReach = true;
            anyReach = true;
            // The shapes already lent are in the simulated world, so these searches find only the ones still to lend.
            int layer = rb.gameObject.layer;
            uint meets = ~_ignored[layer];
            _nearStatics.Clear();
            if ((staticLayers & meets) != 0) _statics.DynamicTree.Query(_nearStatics, reach);
            if ((meshLayers & meets) != 0)
            {
                ShapeSurfacesNear(reach, layer);
                _meshes.DynamicTree.Query(_nearStatics, reach);
            }
            for (int i = 0; i < _nearStatics.Count; i++)
            {
                if (_nearStatics[i] is not RigidBodyShape shape || shape is not IColliderShape { Collider: var c }) continue;
                if (c.body != null || c.isTrigger || LayersIgnore(layer, c.gameObject.layer)) continue;
                Lend(shape, c);
            }
        }
        _nearStatics.Clear();
        for (int i = _lent.Count - 1; i >= 0; i--)
        {
            var shape = _lent[i];
            var lent = (IColliderShape)shape;
            if (anyReach && NearAnyReach(shape, lent.Collider)) lent.LentAt = _physicsStep;
            else if (_physicsStep - lent.LentAt > MirrorLingerSteps) GiveBack(i);
        }
    }

    /// <summary>Whether a dynamic body that meets the shape's layer reaches it this step.</summary>
    private bool NearAnyReach(RigidBodyShape shape, Collider c)
    {
        var box = shape.WorldBoundingBox;
        int layer = c.gameObject.layer;
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            if (rb.hasMirrorReach && !LayersIgnore(rb.gameObject.layer, layer) && !JBoundingBox.Disjoint(rb.mirrorReach, box)) return true;
        }
        return false;
    }

    private bool _roomToLend;

    /// <summary>
    /// The first time a level brings a slide, grows the simulated world's tree to hold as many shapes as a crate flying
    /// along it is lent, by lending stand-ins and taking them back: the tree grows by doubling, and doing that when the
    /// first crates fly, not while the level loads, was most of what a race allocated.
    /// </summary>
    private void MakeRoomToLend()
    {
        if (_roomToLend || _disposed) return;
        _roomToLend = true;
        var body = _spareMirrors.Count > 0 ? _spareMirrors.Pop() : NewMirrorBody();
        var standIns = StandIns();
        for (int i = 0; i < standIns.Length; i++) body.AddShape(standIns[i], MassInertiaUpdateMode.Preserve);
        for (int i = standIns.Length - 1; i >= 0; i--) body.RemoveShape(standIns[i], MassInertiaUpdateMode.Preserve);
        _spareMirrors.Push(body);
        // The lent triangles leave the meshes' own tree while they are away.
        JitterRoom.ForShapesLeaving(_meshes.DynamicTree, LentAtStart);
    }

    // The stand-ins stay on a body only while the tree grows and leave it again at once, so every world this thread
    // makes borrows the same ones rather than a thousand new shapes for its first slide.
    [ThreadStatic] private static RigidBodyShape[]? t_standIns;

    private static RigidBodyShape[] StandIns()
    {
        if (t_standIns is { } kept) return kept;
        var standIns = new RigidBodyShape[LentAtStart];
        // Each a metre from the last: a thousand boxes in one spot make the tree a chain, and growing it that way took a
        // fresh world's first level longer than all the rest of its physics.
        for (int i = 0; i < standIns.Length; i++)
            standIns[i] = new Jitter2.Collision.Shapes.TransformedShape(new Jitter2.Collision.Shapes.SphereShape(0.1f), new JVector(i, 0f, 0f));
        return t_standIns = standIns;
    }

    private void MakeSpareMirrors()
    {
        for (int i = 0; i < MirrorBodiesAtStart; i++) _spareMirrors.Push(NewMirrorBody());
    }

    private JRigidBody NewMirrorBody()
    {
        var body = _jitter.CreateRigidBody();
        body.MotionType = MotionType.Static;
        // A mirror may carry a whole stretch of slide near a crate, and touch the crates tumbling on it.
        JitterRoom.ForShapesOn(body, ShapesPerMirror);
        JitterRoom.ForContactsOn(body, ContactsPerMirror, ConnectionsPerBody);
        return body;
    }

    /// <summary>Moves one of a static collider's shapes onto its mirror body in the simulated world, at the collider's pose.</summary>
    private void Lend(RigidBodyShape shape, Collider c)
    {
        if (c.host is not { } host) return;
        var body = c.mirror;
        if (body == null)
        {
            body = _spareMirrors.Count > 0 ? _spareMirrors.Pop() : NewMirrorBody();
            body.Position = host.Position;
            body.Orientation = host.Orientation;
            c.mirror = body;
            _bodyLayersKnown = false;
        }
        host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        ((IColliderShape)shape).LentAt = _physicsStep;
        c.lentShapes++;
        _lent.Add(shape);
    }

    /// <summary>Hands the lent shape at <paramref name="index"/> back to its collider's static body; a mirror left empty is kept for the next one.</summary>
    private void GiveBack(int index)
    {
        var shape = _lent[index];
        _lent[index] = _lent[^1];
        _lent.RemoveAt(_lent.Count - 1);
        var c = ((IColliderShape)shape).Collider;
        var body = c.mirror!;
        if (!_disposed)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.host?.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        if (--c.lentShapes > 0) return;
        c.mirror = null;
        _bodyLayersKnown = false;
        if (!_disposed) _spareMirrors.Push(body);
    }

    /// <summary>Takes back every shape the collider has lent (it leaves the simulation or is rebuilt).</summary>
    private void RemoveMirror(Collider c)
    {
        for (int i = _lent.Count - 1; i >= 0 && c.lentShapes > 0; i--)
            if (((IColliderShape)_lent[i]).Collider == c) GiveBack(i);
    }

    /// <summary>A static collider moved: its mirror follows.</summary>
    private static void StaticMoved(Collider c)
    {
        if (c is MeshCollider mesh) MeasureSurface(mesh);
        if (c.mirror is not { } mirror || c.host is not { } host) return;
        mirror.Position = host.Position;
        mirror.Orientation = host.Orientation;
    }
}
