using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Chute.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override bool TurnsInPlace => _center == Vector3.Zero;

    internal override RigidBodyShape CreateConvexShape(Vector3 scale, out Vector3 scaledCenter, out Quaternion axisRotation)
    {
        scaledCenter = _center * scale;
        axisRotation = Quaternion.Identity;
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new SphereShape(AtLeast(_radius * s, 1e-4f));
    }
}
