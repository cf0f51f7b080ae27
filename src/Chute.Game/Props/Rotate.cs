using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>Spins a prop about its world z at <see cref="speed"/> degrees a second, keeping the x and y it was placed with.</summary>
public sealed class Rotate : Component
{
    public float speed = 90;
    public float currentAngleX;
    public float currentAngleY;
    public float currentAngleZ;

    protected override void Start()
    {
        var e = transform.eulerAngles;
        currentAngleX = e.X;
        currentAngleY = e.Y;
        currentAngleZ = e.Z;
    }

    protected override void Update() => RotateZ();

    public void RotateZ()
    {
        currentAngleZ += speed * Time.deltaTime;
        transform.eulerAngles = new Vector3(currentAngleX, currentAngleY, currentAngleZ);
    }
}
