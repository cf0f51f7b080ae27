/*
 * Checks the wheel-driven cars and the spinning wheels against torques, brakes, angles and poses
 * worked out by hand. AxisInput feeds fixed pointer, key and Space values into the world, and Rig
 * builds a car with three different axles on which the driver tests change one input at a time.
 * The order is set the input, step the world, then read the wheel colliders or meshes. The last
 * tests need no input and build their own small worlds.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Physics;
using Chute.Game.Props;

namespace Chute.Game.Tests.Props;

/// <summary>Input set directly for the next frames: the pointer's "Mouse X", the keys' "Horizontal" and Space.</summary>
internal sealed class AxisInput : IInputSource
{
    public float mouseX;
    public float horizontal;
    public bool space;

    /// <summary>
    /// Writes all three values at each poll, so an input stays held over many steps until the test
    /// changes the field.
    /// </summary>
    public void Poll(InputState input)
    {
        input.MouseX = mouseX;
        input.SteerAxis = horizontal;
        input.SetKey(Key.Space, space);
    }
}

[Collection(GameCollection.Name)]
public class CarDriverTests
{
    private const float Step = 0.02f;
    /// <summary>
    /// The two brake values differ so that a reading of 900 or 120 tells which of the brakes was
    /// applied.
    /// </summary>
    private const float BrakeTorque = 900f;
    private const float Deceleration = 120f;

    /// <summary>A driver over three wheels hanging in the air: one driven, one steering, one neither.</summary>
    private static (World world, CarDriver driver, AxleInfo driven, AxleInfo steered, AxleInfo plain, AxisInput input) Rig(float maxMotorTorque)
    {
        // The world is handed to the caller, which has to dispose it; the tests do so with a using
        // variable.
        var world = TestWorld.Create();
        var input = new AxisInput();
        world.InputSource = input;
        var car = world.CreateObject("Car");
        car.transform.position = new Vector3(0, 50, 0);
        car.AddComponent<BoxCollider>();
        // Without gravity the car stays at height 50, so the wheels touch nothing and their poses
        // change only by steering.
        car.AddComponent<Rigidbody>().useGravity = false;
        var driver = car.AddComponent<CarDriver>();
        driver.maxMotorTorque = maxMotorTorque;
        driver.maxSteeringAngle = 30f;
        driver.brakeTorque = BrakeTorque;
        driver.decelerationForce = Deceleration;
        AxleInfo Axle(string name, bool motor, bool steering, float x)
        {
            var w = car.CreateChild(name);
            w.transform.localPosition = new Vector3(x, 0, 0);
            // Only the left side of an axle is filled in. The mesh is made as an object of its own
            // and not as a child of the wheel, so it follows the wheel only if the driver moves
            // it.
            var axle = new AxleInfo { leftWheelCollider = w.AddComponent<WheelCollider>(), leftWheelMesh = world.CreateObject(name + " Mesh"), motor = motor, steering = steering };
            driver.axleInfos.Add(axle);
            return axle;
        }
        var driven = Axle("Driven", motor: true, steering: false, -1);
        var steered = Axle("Steered", motor: false, steering: true, 0);
        var plain = Axle("Plain", motor: false, steering: false, 1);
        return (world, driver, driven, steered, plain, input);
    }

    /// <summary>
    /// Space does not cut the motor: the second row has 300 of torque against a brake of 900. The
    /// 120 of deceleration applies only with no motor torque, and Space replaces it: the last row
    /// expects 900, not 1020.
    /// </summary>
    [Theory]
    [InlineData(300f, false, 300f, 0f)]
    [InlineData(300f, true, 300f, BrakeTorque)]
    [InlineData(0f, false, 0f, Deceleration)]
    [InlineData(0f, true, 0f, BrakeTorque)]
    public void Driven_wheels_push_with_the_motor_or_hold_the_deceleration_brake_and_Space_brakes_every_wheel(
        float maxMotorTorque, bool space, float drivenMotor, float drivenBrake)
    {
        var (world, _, driven, steered, plain, input) = Rig(maxMotorTorque);
        using var _w = world;
        input.space = space;
        world.Step(2, Step);

        Assert.Equal(drivenMotor, driven.leftWheelCollider!.motorTorque);
        Assert.Equal(drivenBrake, driven.leftWheelCollider.brakeTorque);
        foreach (var free in new[] { steered, plain })
        {
            Assert.Equal(0f, free.leftWheelCollider!.motorTorque);
            // A wheel that is not driven never gets the deceleration brake here: it has 900 with
            // Space and 0 without, whatever the motor does.
            Assert.Equal(space ? BrakeTorque : 0f, free.leftWheelCollider.brakeTorque);
        }
    }

    [Fact]
    public void Letting_go_of_Space_gives_a_driven_wheel_its_drive_back_while_the_others_keep_holding()
    {
        var (world, _, driven, steered, _, input) = Rig(300f);
        using var _w = world;
        input.space = true;
        world.Step(2, Step);
        // Release is tested after a full press in the same world, because what matters is which
        // brakes survive from the earlier steps.
        input.space = false;
        world.Step(2, Step);
        Assert.Equal(0f, driven.leftWheelCollider!.brakeTorque);
        // Nothing releases a wheel that is not driven: the brake it was given stays.
        Assert.Equal(BrakeTorque, steered.leftWheelCollider!.brakeTorque);
    }

    /// <summary>
    /// Pointer and keys are added, then multiplied by the maximum of 30: (0.25 − 1) × 30 = −22.5.
    /// The sum is not clamped, so a pointer movement of 2 gives 60.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 15f)]
    [InlineData(-1f, 0f, -30f)]
    [InlineData(2f, 0f, 60f)]
    [InlineData(0f, 1f, 30f)]
    [InlineData(0.25f, -1f, -22.5f)]
    public void Only_steering_wheels_turn_by_the_pointer_movement_and_the_keys(float mouseX, float keys, float angle)
    {
        var (world, _, driven, steered, plain, input) = Rig(300f);
        using var _w = world;
        input.mouseX = mouseX;
        input.horizontal = keys;
        world.Step(2, Step);
        Assert.Equal(angle, steered.leftWheelCollider!.steerAngle, 3);
        Assert.Equal(0f, driven.leftWheelCollider!.steerAngle);
        Assert.Equal(0f, plain.leftWheelCollider!.steerAngle);
    }

    [Fact]
    public void Every_wheel_mesh_takes_its_wheels_pose_the_steered_one_turned()
    {
        var (world, _, _, steered, plain, input) = Rig(300f);
        using var _w = world;
        input.horizontal = 1f;
        world.Step(3, Step);
        foreach (var axle in new[] { steered, plain })
        {
            axle.leftWheelCollider!.GetWorldPose(out var position, out var rotation);
            // The mesh was placed before the last physics step moved nothing (no gravity): it matches the pose now.
            Assert.True(Vector3.Distance(position, axle.leftWheelMesh!.transform.position) < 1e-4f);
            Assert.True(Mathf.Angle(rotation, axle.leftWheelMesh.transform.rotation) < 0.1f);
        }
        // DeltaAngle brings the heading into the range around zero, so a yaw read as 359.99 counts
        // as −0.01 and not as a large error.
        Assert.Equal(30f, Mathf.DeltaAngle(0f, steered.leftWheelMesh!.transform.eulerAngles.Y), 1);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, plain.leftWheelMesh!.transform.eulerAngles.Y), 1);
    }

    [Fact]
    public void The_simple_driver_runs_its_rear_wheel_and_holds_the_centre_of_mass_at_its_marker_wherever_the_car_is()
    {
        using var world = TestWorld.Create();
        var car = world.CreateObject("Kart");
        // The car is moved and turned on purpose: the centre of mass is held in the body's own
        // space, so it must equal the marker's local position, and using the world position would
        // fail here.
        car.transform.position = new Vector3(40, 3, -25);
        car.transform.rotation = EulerAngles.ToQuaternion(0, 90, 0);
        car.AddComponent<BoxCollider>();
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var marker = car.CreateChild("COM");
        marker.transform.localPosition = new Vector3(0, -0.4f, 0.3f);
        var rear = car.CreateChild("Rear").AddComponent<WheelCollider>();
        var script = car.AddComponent<wheelscript>();
        script.rearWheel1 = rear;
        script.com = marker;
        world.Step(2, Step);

        Assert.Same(rb, script.rb);
        // With no input set, the rear wheel already gets 5, the same number as motor_max below.
        Assert.Equal(5f, rear.motorTorque);
        Assert.True(Vector3.Distance(new Vector3(0, -0.4f, 0.3f), rb.centerOfMass) < 1e-4f, $"centre of mass {rb.centerOfMass}");
        Assert.Equal((20f, 5f, 100f), (script.steer_max, script.motor_max, script.brake_max));
    }

    [Fact]
    public void A_spinning_wheel_mesh_stops_and_resumes_at_its_rate()
    {
        using var world = TestWorld.Create();
        var spinner = world.AddObject<WheelRotate>("Wheel");
        Assert.True(spinner.isRotating);
        Assert.Equal(360f, spinner.rotateSpeed);

        // Stopping before the first step matters: the wheel spins by default, and any earlier step
        // would leave it turned.
        spinner.StopRotate();
        world.Step(10, 0.025f);
        Assert.Equal(Quaternion.Identity, spinner.transform.localRotation);

        spinner.StartRotate();
        world.Step(10, 0.025f);
        // A quarter second at 360 degrees per second: a quarter turn about its own z.
        Assert.Equal(90f, spinner.transform.localEulerAngles.Z, 1);
        Assert.Equal(0f, spinner.transform.localEulerAngles.X, 3);
    }

    [Fact]
    public void A_plain_wheel_spins_at_3000_degrees_a_second_about_its_own_x()
    {
        using var world = TestWorld.Create();
        var wheel = world.AddObject<Wheel>("Wheel");
        // A yaw of 90 separates the wheel's own x from the world's, so a spin about the world axis
        // would swing the axle and fail the first check.
        wheel.transform.rotation = EulerAngles.ToQuaternion(0, 90, 0);
        var axle = wheel.transform.right;
        world.Step(1, 0.01f);
        // 30 degrees about its own x: the axle stays put and the forward tips by 30.
        Assert.True(Vector3.Distance(axle, wheel.transform.right) < 1e-4f);
        // One step of 0.01 seconds at 3000 degrees a second gives the 30 degrees; a single short
        // step keeps the angle well below a full turn.
        Assert.Equal(30f, Mathf.Angle(EulerAngles.ToQuaternion(0, 90, 0), wheel.transform.rotation), 1);
    }
}
