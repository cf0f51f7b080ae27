using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Physics;

/// <summary>What a ray cast found: where, the surface normal there, how far along the ray, and what.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    /// <summary>The hit body's transform, or the collider's when it has no body.</summary>
    public readonly Transform transform => collider.attachedRigidbody?.transform ?? collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
