using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>Spins a wheel mesh about its own x axis at 3000 degrees per second, for a vehicle that is not physically driven.</summary>
public sealed class Wheel : Component
{
    public const float DegreesPerSecond = 150f * 20f;

    protected override void Update() => RotateWheel();

    public void RotateWheel() => transform.Rotate(new Vector3(DegreesPerSecond * Time.deltaTime, 0f, 0f));
}
