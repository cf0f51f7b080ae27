using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Tracks;

/// <summary>Slides its object backwards along its own z axis at a steady speed.</summary>
public sealed class RoadMove : Component
{
    public const float Speed = 20f;

    public float MovingSpeed;

    // Whatever the scene set, every mover runs at the one road speed.
    protected override void Start() => MovingSpeed = Speed;

    protected override void Update() => transform.Translate(new Vector3(0, 0, -MovingSpeed * Time.deltaTime), Space.Self);
}
