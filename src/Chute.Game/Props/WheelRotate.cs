using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>Spins a wheel mesh about its own z axis while <see cref="isRotating"/>, at <see cref="rotateSpeed"/> degrees per second.</summary>
public sealed class WheelRotate : Component
{
    public float rotateSpeed = 360f;
    public bool isRotating = true;

    protected override void Update()
    {
        if (isRotating) transform.Rotate(new Vector3(0f, 0f, rotateSpeed * Time.deltaTime));
    }

    public void StartRotate() => isRotating = true;

    public void StopRotate() => isRotating = false;
}
