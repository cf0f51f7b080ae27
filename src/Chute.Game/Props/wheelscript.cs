using Chute.Engine.Core;
using Chute.Engine.Physics;

namespace Chute.Game.Props;

/// <summary>
/// The simplest wheel driver: a fixed motor torque on one rear wheel, and the body's centre of mass held at a marker.
/// The front wheel, the steering, brake and motor fields are kept for the scenes that set them; nothing reads them.
/// </summary>
// The scenes know this driver by its lower-case name.
#pragma warning disable CS8981
public sealed class wheelscript : Component
{
    public WheelCollider? rearWheel1;
    public Rigidbody? rb;
    public SceneObject? com;
    public WheelCollider? frontWheel1;
    public float steer_max = 20f;
    public float motor_max = 5f;
    public float brake_max = 100f;
    public float steer;
    public float motor;
    public float brake;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (rearWheel1 != null) rearWheel1.motorTorque = motor_max;
        // The marker is placed in the world; the body wants its centre of mass in its own frame.
        if (rb != null && com != null) rb.centerOfMass = rb.transform.InverseTransformPoint(com.transform.position);
    }
}
#pragma warning restore CS8981
