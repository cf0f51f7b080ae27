using Chute.Engine.Core;
using Chute.Engine.Physics;

namespace Chute.Game.Props;

/// <summary>One wheel of a <see cref="CarDriver"/>'s car and the mesh that shows it; a two-wheeled axle is two of these.</summary>
public sealed class AxleInfo
{
    public WheelCollider? leftWheelCollider;
    public SceneObject? leftWheelMesh;

    /// <summary>The wheel is driven.</summary>
    public bool motor;

    /// <summary>The wheel steers.</summary>
    public bool steering;
}
