using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Chute.Engine.Physics;

/// <summary>
/// Trigger volumes carried by kinematic bodies (every racer's contact box and bumpers) ride in a world of their own that
/// is never stepped: Jitter2 would keep them out of its contacts anyway, but in its tree each placement of a racer
/// removes and inserts every volume and pairs it with every volume near it, so a crowded slide cost the square of its
/// racers. Here each kinematic body with triggers has a carrier body that copies its pose after the step, and the
/// volumes are filed in a grid once per step (<see cref="CarriedVolumeGrid"/>); the overlap pass and ray casts search
/// the grid beside the other worlds' trees.
/// Dynamic bodies keep their triggers on their own body, so their mass and inertia stay those of all their colliders.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly JWorld _movers = NewMoversWorld();
    private readonly CarriedVolumeGrid _carried = new();

    // The layers of colliders on bodies, in the simulated world and among the carried triggers, kept until a collider
    // on a body comes or goes or an object changes layer: every ray and every mover's overlap search reads them.
    private uint _bodyLayers, _carriedLayers;
    private int _carrierCount;
    private bool _bodyLayersKnown;

    private static JWorld NewMoversWorld()
    {
        var world = new JWorld();
        // Nothing here is ever solved or searched (the grid is): its tree keeps no candidate pairs.
        world.DynamicTree.Filter = static (_, _) => false;
        return world;
    }

    /// <summary>Whether the collider's shapes ride on its body's carrier rather than on the body itself.</summary>
    private static bool RidesCarrier(Collider c, Rigidbody rb) => c.isTrigger && rb.isKinematic;

    /// <summary>The body that carries <paramref name="rb"/>'s triggers, made the first time one needs it.</summary>
    private JRigidBody CarrierOf(Rigidbody rb)
    {
        if (rb.carrier is { } carrier) return carrier;
        var body = rb.jbody!;
        carrier = _movers.CreateRigidBody();
        // Kinematic, so its shapes stay active in the tree; it is never stepped, so it never moves by itself.
        carrier.MotionType = MotionType.Kinematic;
        carrier.Position = body.Position;
        carrier.Orientation = body.Orientation;
        carrier.Tag = rb;
        rb.carrier = carrier;
        _carrierCount++;
        return carrier;
    }

    private void DropCarrier(Rigidbody rb)
    {
        if (rb.carrier is not { } carrier) return;
        rb.carrier = null;
        _carrierCount--;
        if (!_disposed) _movers.Remove(carrier);
    }

    /// <summary>Carriers take their bodies' poses (placed, or moved by the step) and the volumes on them are filed again.</summary>
    private void SyncCarriers()
    {
        if (_carrierCount == 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.carrier is not { } carrier) continue;
            ref var from = ref rb.jbody!.Data;
            ref var to = ref carrier.Data;
            // Written straight into the body's data: its setters would move each volume in the carriers' tree,
            // which nothing searches.
            to.Position = from.Position;
            to.Orientation = from.Orientation;
        }
        _carried.Refile();
    }

    private void Carry(Collider c)
    {
        for (int i = 0; i < c.shapes.Count; i++)
            if (c.shapes[i] is ConvexColliderShape volume) _carried.Add(volume);
        _nearBody.EnsureCapacity(_carried.Count);
    }

    private void Uncarry(Collider c)
    {
        for (int i = 0; i < c.shapes.Count; i++)
            if (c.shapes[i] is ConvexColliderShape volume) _carried.Remove(volume);
    }

    /// <summary>The layers of colliders in the simulated world (on bodies, or mirrored there), and of the carried triggers.</summary>
    private void BodyLayers(out uint solved, out uint carried)
    {
        if (!_bodyLayersKnown)
        {
            _bodyLayers = 0;
            _carriedLayers = 0;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.host == null) continue;
                uint bit = 1u << c.gameObject.layer;
                // A mirrored static collider's shapes are in the simulated world while they are lent.
                if (c.body == null) { if (c.mirror != null) _bodyLayers |= bit; }
                else if (c.host == c.body.carrier) _carriedLayers |= bit;
                else _bodyLayers |= bit;
            }
            _bodyLayersKnown = true;
        }
        solved = _bodyLayers;
        carried = _carriedLayers;
    }
}
