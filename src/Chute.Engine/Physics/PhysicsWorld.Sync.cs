using System.Numerics;
using Jitter2.Dynamics;

namespace Chute.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body asked to cover more than this in one step is placed, not swept (a respawn, not a motion).</summary>
    private const float TeleportDistance = 50f;

    /// <summary>
    /// Moves bodies to their transforms. Kinematic bodies are swept by velocity so the solver sees them push; with
    /// <paramref name="placeKinematic"/> (no dynamic body to push) they are simply placed.
    /// </summary>
    private void SyncToBodies(float dt, bool placeKinematic)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.jbody!;
            var t = rb.transform;
            var position = t.position;
            var rotation = t.rotation;
            var com = Vector3.Transform(rb.centerOfMass, rotation);

            if (rb.isKinematic)
            {
                // A kinematic body that stays where it was (a crate at rest) is left alone: placing it, even on the
                // spot, costs Jitter2 a broadphase update, and a level has dozens of them.
                if (position == rb.syncedPosition && rotation == rb.syncedRotation && !rb.kinematicMoving)
                {
                    rb.pendingForce = Vector3.Zero;
                    rb.pendingAcceleration = Vector3.Zero;
                    continue;
                }
                rb.kinematicMoving = position != rb.syncedPosition || rotation != rb.syncedRotation;
                var target = position + com;
                var delta = target - body.Position.ToNumerics();
                bool jump = delta.LengthSquared() > TeleportDistance * TeleportDistance;
                if (jump || placeKinematic)
                {
                    body.Position = target.ToJitter();
                    var from = body.Orientation.ToNumerics();
                    body.Orientation = rotation.ToJitter();
                    // Placed, but it still reports the velocity it moved with (unless it jumped).
                    body.Velocity = jump ? default : (delta / dt).ToJitter();
                    body.AngularVelocity = jump ? default : AngularVelocityBetween(from, rotation, dt).ToJitter();
                }
                else
                {
                    body.Velocity = (delta / dt).ToJitter();
                    body.AngularVelocity = AngularVelocityBetween(body.Orientation.ToNumerics(), rotation, dt).ToJitter();
                }
            }
            else
            {
                if (position != rb.syncedPosition || rotation != rb.syncedRotation)
                {
                    // Game code moved the object since the last write-back: the body jumps there.
                    body.Position = (position + com).ToJitter();
                    body.Orientation = rotation.ToJitter();
                    body.SetActivationState(true);
                }
                var dv = (rb.pendingForce / rb.mass + rb.pendingAcceleration) * dt;
                if (dv != Vector3.Zero)
                {
                    body.Velocity = (body.Velocity.ToNumerics() + dv).ToJitter();
                    body.SetActivationState(true);
                }
            }
            rb.pendingForce = Vector3.Zero;
            rb.pendingAcceleration = Vector3.Zero;
            rb.syncedPosition = position;
            rb.syncedRotation = rotation;
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var host = c.host;
            if (host == null) continue;
            var t = c.transform;
            if (t.lossyScale != c.syncedScale || c is MeshCollider { MeshOutdated: true })
            {
                Detach(c);
                Attach(c);
                continue;
            }
            if (c.body == null)
            {
                var position = t.position;
                var rotation = t.rotation;
                // A spinning pickup (a sphere turning about its centre) is left alone: moving a static body
                // updates the broad phase, and a level holds hundreds of them.
                if (position == c.syncedPosition && (rotation == c.syncedRotation || c.TurnsInPlace)) continue;
                host.Position = position.ToJitter();
                host.Orientation = rotation.ToJitter();
                StaticMoved(c);
                c.syncedPosition = position;
                c.syncedRotation = rotation;
            }
            else if (c.gameObject != c.body.gameObject)
            {
                RelativePose(c, c.body, out var offset, out var rotation);
                if (offset == c.syncedPosition && rotation == c.syncedRotation) continue;
                c.syncedPosition = offset;
                c.syncedRotation = rotation;
                var com = c.body.centerOfMass;
                for (int s = 0; s < c.shapes.Count; s++)
                    if (c.shapes[s] is ConvexColliderShape shape) shape.SetPose(offset, rotation, com);
            }
        }
    }

    private void SyncFromBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.jbody!;
            if (rb.isKinematic || body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            var rotation = body.Orientation.ToNumerics();
            var position = body.Position.ToNumerics() - Vector3.Transform(rb.centerOfMass, rotation);
            var t = rb.transform;
            t.SetPositionAndRotation(position, rotation);
            // Read back what the transform holds, so float round trips through a parent do not look like a move.
            rb.syncedPosition = t.position;
            rb.syncedRotation = t.rotation;
        }
    }

    /// <summary>The world-space angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, d.W);
        return axis * (angle / (sin * dt));
    }
}
