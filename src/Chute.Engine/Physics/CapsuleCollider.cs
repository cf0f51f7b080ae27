/*
 * Builds a Jitter2 capsule, which lies along y, and returns the rotation that lays it on the
 * chosen axis. The height scales along that axis and the radius by the larger of the two scales
 * across it, so the cross-section stays round under uneven scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Chute.Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> is its full length including both caps, along the object's
/// x, y or z axis (<see cref="direction"/> 0, 1 or 2).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public int direction
    {
        get => _direction;
        set
        {
            // The cast turns negative values into huge ones, so a single test rejects both -1 and
            // 3.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule lies along axis 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale, out Vector3 scaledCenter, out Quaternion axisRotation)
    {
        scaledCenter = _center * scale;
        float along, across;
        switch (_direction)
        {
            case 0:
                along = scale.X; across = MathF.Max(scale.Y, scale.Z);
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                break;
            case 2:
                along = scale.Z; across = MathF.Max(scale.X, scale.Y);
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                along = scale.Y; across = MathF.Max(scale.X, scale.Z);
                axisRotation = Quaternion.Identity;
                break;
        }
        float r = AtLeast(_radius * across, 1e-4f);
        // CapsuleShape wants the length between the caps: height 2 and radius 0.5 at scale 1 leave
        // 1. A height of 0.6 would leave -0.4, so it becomes 0 and the capsule a sphere of the
        // full radius, taller than asked.
        float cylinder = MathF.Max(0f, _height * along - 2f * r);
        return new CapsuleShape(r, cylinder);
    }
}
