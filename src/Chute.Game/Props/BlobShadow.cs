using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Physics;

namespace Chute.Game.Props;

/// <summary>
/// A soft dark patch on the ground below a vehicle, so a player can see how high it flies off a ramp. It lies flat on
/// whatever is below the target's middle, and shrinks as the target climbs.
/// </summary>
public sealed class BlobShadow : Component
{
    public Transform? target;

    /// <summary>Where the ray starts, above the target's origin: inside the target's own collider, which rays do not hit from inside.</summary>
    public float probeHeight = 0.4f;
    public float reach = 40f;

    /// <summary>How far the patch floats above the surface the ray met, over painted road drawn on the ground.</summary>
    public float lift = 0.07f;

    protected override void LateUpdate()
    {
        if (target == null) return;
        var from = target.position + Vector3.UnitY * probeHeight;
        if (!World.Physics.Raycast(from, -Vector3.UnitY, reach, Physics.DefaultRaycastLayers, out var hit))
        {
            transform.localScale = Vector3.Zero;
            return;
        }
        float height = MathF.Max(0f, hit.distance - probeHeight);
        float size = Mathf.Clamp(1f - height * 0.12f, 0.35f, 1f);
        transform.position = hit.point + hit.normal * lift;
        transform.rotation = Quaternion.CreateFromYawPitchRoll(target.eulerAngles.Y * Mathf.Deg2Rad, 0f, 0f);
        transform.localScale = new Vector3(size, 1f, size);
    }
}
