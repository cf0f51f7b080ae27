using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Race;

/// <summary>A smoothed follow-and-look rig: eases toward its place holder and turns to look at its target.</summary>
public sealed class CameraFollow : Component
{
    public float moveHardness = 1;
    public float lookHardness = 1;
    public Transform? placeHolder;
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target == null) return;
        float dt = Time.deltaTime;
        if (placeHolder != null) transform.position += (placeHolder.position - transform.position) * Mathf.Clamp01(moveHardness * dt);
        var look = Transform.LookRotation(target.position - transform.position, Vector3.UnitY);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, Mathf.Clamp01(lookHardness * dt));
    }
}
