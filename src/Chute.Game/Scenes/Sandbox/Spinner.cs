using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>Turns its object about the world's up axis at a steady rate.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 45f;

    protected override void Update() =>
        transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.deltaTime, Space.World);
}
