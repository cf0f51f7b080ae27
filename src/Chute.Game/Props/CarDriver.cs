using Chute.Engine.Core;
using Chute.Engine.Input;

namespace Chute.Game.Props;

/// <summary>
/// Drives a car on physics wheels. Every physics step the driven wheels push with <see cref="maxMotorTorque"/> (there
/// is no throttle), the steering wheels turn by <see cref="maxSteeringAngle"/> times the steering input, Space holds
/// every wheel's brake, and each wheel's mesh takes its wheel's pose. The steering input is the pointer's horizontal
/// movement ("Mouse X") plus the keys' or stick's "Horizontal", so the car can be driven from the keyboard as well.
/// </summary>
public sealed class CarDriver : Component
{
    public List<AxleInfo> axleInfos = [];
    public float maxMotorTorque;
    public float maxSteeringAngle;
    public float brakeTorque;

    /// <summary>The brake torque a driven wheel holds instead of driving when <see cref="maxMotorTorque"/> is 0.</summary>
    public float decelerationForce;

    protected override void FixedUpdate()
    {
        var input = World.Input;
        float steering = maxSteeringAngle * (input.GetAxis("Mouse X") + input.GetAxis("Horizontal"));
        float motor = maxMotorTorque;
        bool braking = input.GetKey(Key.Space);
        for (int i = 0; i < axleInfos.Count; i++)
        {
            var axle = axleInfos[i];
            if (axle.steering) Steering(axle, steering);
            if (axle.motor) Acceleration(axle, motor);
            if (braking) Brake(axle);
            ApplyLocalPositionToVisuals(axle);
        }
    }

    public void Steering(AxleInfo axleInfo, float steering)
    {
        if (axleInfo.leftWheelCollider is { } wheel) wheel.steerAngle = steering;
    }

    public void Acceleration(AxleInfo axleInfo, float motor)
    {
        if (motor == 0f)
        {
            Deceleration(axleInfo);
            return;
        }
        if (axleInfo.leftWheelCollider is not { } wheel) return;
        wheel.brakeTorque = 0f;
        wheel.motorTorque = motor;
    }

    public void Brake(AxleInfo axleInfo)
    {
        if (axleInfo.leftWheelCollider is { } wheel) wheel.brakeTorque = brakeTorque;
    }

    public void Deceleration(AxleInfo axleInfo)
    {
        if (axleInfo.leftWheelCollider is { } wheel) wheel.brakeTorque = decelerationForce;
    }

    /// <summary>Puts the wheel's mesh where its physical wheel is, turned by its steer and spin.</summary>
    public void ApplyLocalPositionToVisuals(AxleInfo axleInfo)
    {
        if (axleInfo.leftWheelCollider is not { } wheel || axleInfo.leftWheelMesh is not { } mesh) return;
        wheel.GetWorldPose(out var position, out var rotation);
        mesh.transform.SetPositionAndRotation(position, rotation);
    }
}
