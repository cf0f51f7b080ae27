using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Chute.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    /// <summary>
    /// Filled by Attach and emptied by Detach, this leads from the shape ids in a Jitter2 contact
    /// back to the collider.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _byShapeId = [];
    /// <summary>
    /// Starts at 1 because a physicsId of 0 means none was given yet; a collider keeps its id when
    /// it is enabled again.
    /// </summary>
    private int _nextColliderId = 1;

    // Attachments are resolved lazily (before a step or a query), so the order in which a body and its colliders are
    // enabled does not matter and a collider never gets a static body just to lose it a moment later.
    private bool _attachDirty;
    /// <summary>
    /// Set when a body is added: it may be nearer to a collider than the body that collider rides
    /// on now, so unmarked colliders are looked at too.
    /// </summary>
    private bool _reresolveAll;

    // ---- Registration (from the components' enable and disable callbacks) ---------------------------

    internal void AddCollider(Collider c)
    {
        if (c.registered || _disposed) return;
        if (c.physicsId == 0) c.physicsId = _nextColliderId++;
        c.registered = true;
        c.needsAttach = true;
        c.keepsShapes = false;
        c.listIndex = _colliders.Count;
        _colliders.Add(c);
        _attachDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        // Detach needs the host and shapes still in place; it does nothing for a collider that was
        // never attached.
        Detach(c);
        SwapRemove(_colliders, c.listIndex);
        c.listIndex = -1;
        c.registered = false;
        c.needsAttach = false;
        EndPairsOf(c);
    }

    // Measured on the twelve levels: a crate tumbling along the slide touches up to some 70 triangles at once, most
    // bodies far fewer; the slide's mirrors meet every crate on their stretch.
    private const int ContactsPerBody = 40;
    private const int ConnectionsPerBody = 8;
    private const int ContactsPerMirror = 80;
    private const int PairsAtStart = 128;
    // More crates than a level knocks into one pile; kinematic racers join no island.
    private const int BodiesPerIsland = 16;
    private int _bodyShapes;

    internal void AddBody(Rigidbody rb)
    {
        if (rb.jbody != null || _disposed) return;
        var t = rb.transform;
        var body = _jitter.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Orientation = t.rotation.ToJitter();
        body.Position = (t.position + Vector3.Transform(rb.centerOfMass, t.rotation)).ToJitter();
        rb.jbody = body;
        JitterRoom.ForContactsOn(body, ContactsPerBody, ConnectionsPerBody);
        JitterRoom.ForBodiesInIsland(body, BodiesPerIsland);
        rb.ApplySettings();
        body.SetMassInertia(rb.mass);
        if (!rb.isKinematic)
        {
            body.Velocity = rb.storedVelocity.ToJitter();
            body.AngularVelocity = rb.storedAngularVelocity.ToJitter();
        }
        rb.syncedPosition = t.position;
        rb.syncedRotation = t.rotation;
        rb.listIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.surfacesShapedAhead = false;
        _bodiesToShapeAhead = true;
        _attachDirty = true;
        _reresolveAll = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.jbody == null) return;
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            Detach(c);
            c.needsAttach = true;
            c.keepsShapes = false;
        }
        DropCarrier(rb);
        if (!_disposed) _jitter.Remove(rb.jbody);
        rb.jbody = null;
        SwapRemove(_bodies, rb.listIndex);
        rb.listIndex = -1;
        _attachDirty = true;
    }

    internal void MarkForRebuild(Collider c)
    {
        c.needsAttach = true;
        c.keepsShapes = false;
        _attachDirty = true;
    }

    /// <summary>
    /// The collider turned into a trigger or back. Its shapes are the same either way, so a static collider (a tunnel
    /// wall that rivals pass through) keeps its body and shapes and is only taken out of the statics and put back, as a
    /// rebuild would, rather than making a new body and shapes each time a rival touches it.
    /// </summary>
    internal void TriggerChanged(Collider c)
    {
        bool keeps = !c.needsAttach || c.keepsShapes;
        MarkForRebuild(c);
        c.keepsShapes = keeps;
    }

    internal void MotionChanged(Rigidbody rb)
    {
        var body = rb.jbody!;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.ApplySettings();
        body.SetMassInertia(rb.mass);
        body.SetActivationState(true);
        rb.syncedPosition = rb.transform.position;
        rb.syncedRotation = rb.transform.rotation;
        // Made kinematic, it is placed once more so the body drops the velocity it had while it fell.
        rb.kinematicMoving = true;
        // Its triggers move to the carrier or back onto the body, before the next step or query.
        for (int i = 0; i < rb.colliders.Count; i++)
            if (rb.colliders[i].isTrigger) MarkForRebuild(rb.colliders[i]);
    }

    /// <summary>
    /// Call after the body's set of shapes changed. A computed centre may move here, so callers
    /// must follow with PoseShapesOn unless the centre was set by hand.
    /// </summary>
    internal void RefreshMass(Rigidbody rb)
    {
        var body = rb.jbody!;
        if (!rb.centerOfMassSet) UpdateComputedCenterOfMass(rb);
        body.SetMassInertia(rb.mass);
    }

    internal void CenterOfMassChanged(Rigidbody rb)
    {
        if (!rb.centerOfMassSet) UpdateComputedCenterOfMass(rb);
        PoseShapesOn(rb);
        rb.jbody!.SetMassInertia(rb.mass);
    }

    /// <summary>
    /// Removes in constant time by moving the last item into the gap, so list order is not kept.
    /// Taking index 0 from [A, B, C] leaves [C, B] and C.listIndex becomes 0. The caller resets the
    /// removed item's own index.
    /// </summary>
    private static void SwapRemove<T>(List<T> list, int index) where T : class
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        if (index < last)
        {
            if (moved is Collider c) c.listIndex = index;
            else if (moved is Rigidbody r) r.listIndex = index;
        }
    }

    /// <summary>Objects destroyed during this frame leave the simulation at once, not at the end of the frame.</summary>
    private void DropDead()
    {
        // Counting down, the item swapped into slot i is one that was already checked; the bounds
        // test covers a list that shrank by more than one.
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            if (i >= _colliders.Count) continue;
            var c = _colliders[i];
            if (!c.IsAlive) RemoveCollider(c);
        }
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            if (i >= _bodies.Count) continue;
            var rb = _bodies[i];
            if (!rb.IsAlive) RemoveBody(rb);
        }
    }

    // ---- Attaching shapes to bodies ----------------------------------------------------------------

    private void ResolveAttachments()
    {
        if (!_attachDirty) return;
        _attachDirty = false;
        bool all = _reresolveAll;
        _reresolveAll = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.needsAttach && c.keepsShapes && KeepsStaticShapes(c))
            {
                ReattachStatic(c);
            }
            else if (c.needsAttach)
            {
                Detach(c);
                Attach(c);
            }
            else if (all && !c.AlwaysStatic && FindBody(c) != c.body)
            {
                Detach(c);
                Attach(c);
            }
        }
    }

    /// <summary>
    /// Searches the collider's own object first and then its parents, so the nearest body wins. A
    /// body without a Jitter2 body, or a destroyed one, is passed over. Null means the collider
    /// gets a static host.
    /// </summary>
    private static Rigidbody? FindBody(Collider c)
    {
        if (c.AlwaysStatic) return null;
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.jbody != null && !rb.destroyed) return rb;
        }
        return null;
    }

    private static bool KeepsStaticShapes(Collider c) =>
        c.host != null && c.body == null && c is not MeshCollider && FindBody(c) == null && c.transform.lossyScale == c.syncedScale;

    /// <summary>
    /// What <see cref="Detach"/> and <see cref="Attach"/> do to a static collider whose shapes stay as they are, with
    /// the same body and shapes: it leaves the statics (handing back what it lent a mirror), its shapes leave the tree
    /// and come back in at its pose, and it joins the statics again at the end.
    /// </summary>
    private void ReattachStatic(Collider c)
    {
        c.needsAttach = false;
        c.keepsShapes = false;
        var host = c.host!;
        var t = c.transform;
        StaticDetached(c);
        for (int i = 0; i < c.shapes.Count; i++) host.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
        host.Position = t.position.ToJitter();
        host.Orientation = t.rotation.ToJitter();
        for (int i = 0; i < c.shapes.Count; i++) host.AddShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
        c.syncedPosition = t.position;
        c.syncedRotation = t.rotation;
        StaticAttached(c);
    }

    private void Attach(Collider c)
    {
        c.needsAttach = false;
        c.keepsShapes = false;
        var t = c.transform;
        var scale = t.lossyScale;
        var rb = FindBody(c);
        c.syncedScale = scale;
        if (rb != null)
        {
            var body = rb.jbody!;
            RelativePose(c, rb, out var offset, out var rotation);
            c.syncedPosition = offset;
            c.syncedRotation = rotation;
            c.CreateShapes(scale, offset, rotation, rb.centerOfMass, c.shapes);
            var host = RidesCarrier(c, rb) ? CarrierOf(rb) : body;
            for (int i = 0; i < c.shapes.Count; i++) host.AddShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
            // Racers' colliders are switched off as they cross the line, and their shapes free tree nodes: room for
            // every body shape to leave, made as it joins, keeps the finish from growing the trees' free lists.
            _bodyShapes += c.shapes.Count;
            JitterRoom.ForShapesLeaving(host == body ? _jitter.DynamicTree : _movers.DynamicTree, _bodyShapes);
            if (host != body) Carry(c);
            c.body = rb;
            c.host = host;
            rb.colliders.Add(c);
            RefreshMass(rb);
            if (!rb.centerOfMassSet) PoseShapesOn(rb);
        }
        else
        {
            c.CreateShapes(scale, Vector3.Zero, Quaternion.Identity, Vector3.Zero, c.shapes);
            var body = StaticWorldOf(c).CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = t.position.ToJitter();
            body.Orientation = t.rotation.ToJitter();
            if (c.shapes.Count > 0) body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            c.syncedPosition = t.position;
            c.syncedRotation = t.rotation;
            c.body = null;
            c.host = body;
        }
        for (int i = 0; i < c.shapes.Count; i++) _byShapeId[c.shapes[i].ShapeId] = c;
        if (c.body == null) StaticAttached(c);
        else _bodyLayersKnown = false;
    }

    private void Detach(Collider c)
    {
        var host = c.host;
        if (host == null) return;
        for (int i = 0; i < c.shapes.Count; i++) _byShapeId.Remove(c.shapes[i].ShapeId);
        var rb = c.body;
        if (rb == null) StaticDetached(c);
        else _bodyLayersKnown = false;
        if (rb != null && host == rb.carrier) Uncarry(c);
        if (_disposed)
        {
            // The Jitter2 world and its bodies are gone; only our own bookkeeping is left to undo.
            rb?.colliders.Remove(c);
        }
        else if (rb == null)
        {
            StaticWorldOf(c).Remove(host);
        }
        else
        {
            for (int i = 0; i < c.shapes.Count; i++) host.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
            rb.colliders.Remove(c);
            if (rb.jbody != null) RefreshMass(rb);
            if (rb.jbody != null && !rb.centerOfMassSet) PoseShapesOn(rb);
        }
        c.shapes.Clear();
        c.host = null;
        c.body = null;
    }

    /// <summary>The collider's pose in the body's unscaled frame.</summary>
    private static void RelativePose(Collider c, Rigidbody rb, out Vector3 offset, out Quaternion rotation)
    {
        if (c.gameObject == rb.gameObject)
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var bt = rb.transform;
        var inv = Quaternion.Inverse(bt.rotation);
        // Taken from world positions, so the parents' scale is already in the offset: with an
        // unturned body at x = 10 and a collider at x = 12, it is 2 whatever the body's scale.
        offset = Vector3.Transform(c.transform.position - bt.position, inv);
        rotation = Quaternion.Normalize(inv * c.transform.rotation);
    }

    /// <summary>The volume centre of the body's colliders, in the body object's frame.</summary>
    private static void UpdateComputedCenterOfMass(Rigidbody rb)
    {
        var old = rb.centerOfMass;
        float total = 0f;
        var sum = Vector3.Zero;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var shapes = rb.colliders[i].shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                shapes[s].CalculateMassInertia(out JSymmetricMatrix _, out JVector com, out float m);
                // The shapes are posed relative to the old centre of mass, so adding it back gives
                // the object's frame.
                sum += (com.ToNumerics() + old) * m;
                total += m;
            }
        }
        // Weighted by each shape's mass: masses 1 and 3 at x = 0 and x = 4 give (0 + 12) / 4 = 3.
        // Without shapes the centre is the object's origin.
        rb.SetComputedCenterOfMass(total > 0f ? sum / total : Vector3.Zero);
    }

    /// <summary>Re-poses every shape on the body around its centre of mass and keeps the object where it is.</summary>
    private static void PoseShapesOn(Rigidbody rb)
    {
        var body = rb.jbody!;
        var com = rb.centerOfMass;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            for (int s = 0; s < c.shapes.Count; s++)
                if (c.shapes[s] is ConvexColliderShape shape) shape.SetPose(c.syncedPosition, c.syncedRotation, com);
        }
        var rot = body.Orientation.ToNumerics();
        var objectPosition = rb.syncedPosition;
        // The body's origin follows the centre of mass so that the object stays put: an unturned
        // object at (5, 0, 0) with its centre at (0, 1, 0) puts the body at (5, 1, 0).
        body.Position = (objectPosition + Vector3.Transform(com, rot)).ToJitter();
    }
}
