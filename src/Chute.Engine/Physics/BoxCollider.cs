/*
 * Turns a centre, a size and a world scale into a Jitter2 box whose axes follow the object's own,
 * so the axis rotation stays identity. Setters call ShapeChanged, which marks a registered
 * collider for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Chute.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's own frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale, out Vector3 scaledCenter, out Quaternion axisRotation)
    {
        scaledCenter = _center * scale;
        axisRotation = Quaternion.Identity;
        // A negative size gives the same box as a positive one, and a zero or non-finite extent
        // becomes 0.0001.
        var s = Vector3.Abs(_size * scale);
        return new BoxShape(AtLeast(s.X, 1e-4f), AtLeast(s.Y, 1e-4f), AtLeast(s.Z, 1e-4f));
    }
}
