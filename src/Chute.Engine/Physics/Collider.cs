using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Chute.Engine.Physics;

/// <summary>
/// The base of every collider shape. A collider joins its world's physics while it is enabled on an active object: its
/// shapes ride on the nearest enabled <see cref="Rigidbody"/> on its object or a parent, or on a static body of its own.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    internal int physicsId;
    internal int listIndex = -1;
    internal bool registered;
    internal bool needsAttach;
    // Only the trigger flag changed since the shapes were made: a static collider keeps its body and shapes.
    internal bool keepsShapes;
    internal Rigidbody? body;
    internal JRigidBody? host;
    internal readonly List<RigidBodyShape> shapes = [];

    // The contact step in which this collider's overlap search last finished (see PhysicsWorld.FindOverlaps).
    internal int searchedStep;

    // A static collider's body in the simulated world, carrying its shapes while a dynamic body needs something to land on.
    internal JRigidBody? mirror;
    internal int lentShapes;

    // Static colliders: the world pose last pushed to the host body. Colliders on a body: the pose relative to it.
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation = Quaternion.Identity;
    internal Vector3 syncedScale = Vector3.One;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (registered) World.Physics.TriggerChanged(this);
        }
    }

    /// <summary>The body this collider's shapes ride on; null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => registered ? body : null;

    /// <summary>The world-space box around the collider's shapes (empty when the collider is not in the physics world).</summary>
    public Bounds bounds
    {
        get
        {
            // A mesh's triangles are measured as a whole (they are shapes only while a body needs them).
            bool measured = registered && this is MeshCollider { hasSurfaceBounds: true };
            if (!measured && (!registered || shapes.Count == 0)) return new Bounds(transform.position, Vector3.Zero);
            var box = measured ? ((MeshCollider)this).surfaceBounds : shapes[0].WorldBoundingBox;
            for (int i = 1; !measured && i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, b);
            }
            var min = box.Min.ToNumerics();
            var max = box.Max.ToNumerics();
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>Mesh colliders always sit on a static body of their own, even below a <see cref="Rigidbody"/>.</summary>
    internal virtual bool AlwaysStatic => false;

    /// <summary>Turning the object about its own origin leaves this shape where it is (a sphere round the origin).</summary>
    internal virtual bool TurnsInPlace => false;

    /// <summary>
    /// What a collision callback is handed about this collider, made with the collider (when its level is built) so
    /// that the first contact in mid-race allocates nothing.
    /// </summary>
    internal Collision AsCollision { get; }

    protected Collider() => AsCollision = new Collision { collider = this };

    /// <summary>
    /// Builds this collider's Jitter2 shapes for its world <paramref name="scale"/>, posed at <paramref name="offset"/> /
    /// <paramref name="rotation"/> in the host body's frame whose origin lies at <paramref name="centerOfMass"/>.
    /// </summary>
    internal virtual void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, Vector3 centerOfMass, List<RigidBodyShape> into)
    {
        var baseShape = CreateConvexShape(Vector3.Abs(scale), out var scaledCenter, out var axisRotation);
        var shape = new ConvexColliderShape(this, baseShape, scaledCenter, axisRotation);
        shape.SetPose(offset, rotation, centerOfMass);
        into.Add(shape);
    }

    /// <summary>The convex shape at the collider's world scale, with its centre and axis rotation in the collider's own frame.</summary>
    internal abstract RigidBodyShape CreateConvexShape(Vector3 scale, out Vector3 scaledCenter, out Quaternion axisRotation);

    /// <summary>Size, centre or trigger flag changed: the shapes are rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (registered) World.Physics.MarkForRebuild(this);
    }

    protected internal override void OnEnable() => World.Physics.AddCollider(this);
    protected internal override void OnDisable() => World.Physics.RemoveCollider(this);

    /// <summary>Guards a size or radius: zero-sized shapes break the collision tests.</summary>
    private protected static float AtLeast(float value, float min) => float.IsFinite(value) && value > min ? value : min;
}

/// <summary>
/// What a collision callback receives: the other collider. <see cref="gameObject"/> and <see cref="transform"/> are that
/// collider's own object, so tag checks see the tagged collider object even when its body lies on a parent.
/// </summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
