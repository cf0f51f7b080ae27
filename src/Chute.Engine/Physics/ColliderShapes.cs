using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Chute.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it stands for, so ray casts, filters and contacts can find it without a lookup.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>A static shape lent to the simulated world: the physics step a dynamic body last came near it.</summary>
    int LentAt { get; set; }
}

/// <summary>
/// A convex collider's shape posed in its host body's frame. The base shape carries the collider's world scale; this wrapper
/// carries the collider's centre, its axis rotation and its pose relative to the body (less the body's centre of mass).
/// </summary>
internal sealed class ConvexColliderShape : TransformedShape, IColliderShape
{
    private readonly Vector3 _scaledCenter;
    private readonly Quaternion _axisRotation;

    public ConvexColliderShape(Collider collider, RigidBodyShape baseShape, Vector3 scaledCenter, Quaternion axisRotation)
        : base(baseShape, scaledCenter.ToJitter(), axisRotation.ToJitterMatrix())
    {
        Collider = collider;
        _scaledCenter = scaledCenter;
        _axisRotation = axisRotation;
    }

    public Collider Collider { get; }

    public int LentAt { get; set; }

    /// <summary>Where a carried trigger volume sits in the grid that files them; −1 when it is not carried.</summary>
    internal int gridIndex = -1;

    /// <summary>Places the shape at <paramref name="offset"/> / <paramref name="rotation"/> in the body frame, the body's origin being its centre of mass.</summary>
    public void SetPose(Vector3 offset, Quaternion rotation, Vector3 centerOfMass)
    {
        Translation = (offset + Vector3.Transform(_scaledCenter, rotation) - centerOfMass).ToJitter();
        Transformation = (rotation * _axisRotation).ToJitterMatrix();
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class MeshTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;

    public int LentAt { get; set; }
}
