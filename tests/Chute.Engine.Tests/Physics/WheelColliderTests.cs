/*
 * Simulates a four-wheeled rigidbody car and checks its suspension, motor, steering, brake and
 * ground detection by the state it reaches after a stretch of simulated time. The driving tests
 * share one path: BuildCar sets the car over a floor, Run advances the world in fixed steps,
 * Car.Set changes wheel settings, and a further Run lets them act before the asserts. Torque on
 * the ground is applied after a settling run, so that the drop onto the springs does not disturb
 * what is measured. Each test creates its own world. Forward is +z and right is +x.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Physics;

namespace Chute.Engine.Tests.Physics;

public class WheelColliderTests
{
    private const float Dt = PhysicsScene.Step;
    private const float Mass = 1000f;

    /// <summary>A 1000 kg car on four wheels (front pair first), its wheel mounts 0.7 above a wide flat floor.</summary>
    private sealed class Car
    {
        public required Rigidbody Body { get; init; }
        public required WheelCollider[] Wheels { get; init; }
        /// <summary>
        /// The split relies on the order of the mounts in BuildCar: 0 and 1 sit at z = 1.3, 2 and 3
        /// at z = -1.3.
        /// </summary>
        public WheelCollider[] Front => [Wheels[0], Wheels[1]];
        public WheelCollider[] Rear => [Wheels[2], Wheels[3]];

        /// <summary>
        /// Only horizontal motion counts, so bouncing on the springs does not read as driving. The
        /// value has no sign; tests that care about direction read velocity.Z instead.
        /// </summary>
        public float Speed => new Vector2(Body.velocity.X, Body.velocity.Z).Length();
        /// <summary>
        /// Measured as a signed difference from zero, so that a turn to the left compares as a
        /// negative angle.
        /// </summary>
        public float Yaw => Mathf.DeltaAngle(0f, EulerAngles.FromQuaternion(Body.rotation).Y);

        /// <summary>
        /// Leaving out the second argument applies the change to all four wheels.
        /// </summary>
        public void Set(Action<WheelCollider> change, IEnumerable<WheelCollider>? which = null)
        {
            foreach (var w in which ?? Wheels) change(w);
        }
    }

    /// <summary>
    /// The floor's top is at y = 0. A wheel hanging at full travel reaches 0.3 + 0.35 = 0.65 below
    /// its mount, so the default height of 0.7 starts the tyres 0.05 clear of the floor and the car
    /// drops onto its springs.
    /// </summary>
    private static Car BuildCar(World world, float mountHeight = 0.7f)
    {
        world.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var root = world.CreateObject("Car");
        root.transform.position = new Vector3(0, mountHeight, 0);
        var chassis = root.AddComponent<BoxCollider>();
        chassis.size = new Vector3(1.6f, 0.4f, 3.6f);
        chassis.center = new Vector3(0, 0.25f, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = Mass;
        // Level with the wheel mounts and 0.25 below the middle of the chassis box, which lessens
        // the roll in turns.
        rb.centerOfMass = new Vector3(0, 0f, 0);
        var wheels = new WheelCollider[4];
        // Front pair first, left before right; Car.Front, Car.Rear and the tests that use
        // Wheels[0] depend on this order.
        ReadOnlySpan<Vector3> mounts = [new(-0.8f, 0, 1.3f), new(0.8f, 0, 1.3f), new(-0.8f, 0, -1.3f), new(0.8f, 0, -1.3f)];
        for (int i = 0; i < 4; i++)
        {
            var w = root.CreateChild("Wheel" + i);
            w.transform.localPosition = mounts[i];
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].radius = 0.35f;
            wheels[i].suspensionDistance = 0.3f;
        }
        return new Car { Body = rb, Wheels = wheels };
    }

    private static void Run(World world, float seconds, Action? eachStep = null)
    {
        // Rounded because the float division can land just under a whole number, where a plain
        // cast would lose a step.
        int steps = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < steps; i++)
        {
            // Runs before the step, so a callback sees the state left by the previous step and the
            // state after the last one is not sampled.
            eachStep?.Invoke();
            world.Step(Dt);
        }
    }

    [Fact]
    public void A_car_at_rest_settles_on_its_springs_with_its_weight_shared_by_the_wheels()
    {
        using var world = TestWorld.Create();
        // Starts the tyres 0.15 above the floor, a harder landing than the default, to put the
        // damper to work.
        var car = BuildCar(world, mountHeight: 0.8f);

        float lowest = float.MaxValue;
        Run(world, 4f, () => lowest = MathF.Min(lowest, car.Body.position.Y));

        Assert.True(car.Speed < 0.05f, $"still moving at {car.Speed}");
        Assert.All(car.Wheels, w => Assert.True(w.isGrounded));
        // Each spring carries a quarter of the weight: 2452 N at 35000 N/m is 0.07 of compression.
        float weight = Mass * 9.81f;
        Assert.Equal(weight, car.Wheels.Sum(w => w.suspensionForce), weight * 0.05f);
        // Travel is how far the wheel hangs down, not how far the spring is squeezed: 0.3 less
        // 0.07 of compression gives about 0.23.
        Assert.All(car.Wheels, w => Assert.InRange(w.suspensionTravel, 0.2f, 0.26f));
        float rest = car.Body.position.Y;
        // Wheel radius plus remaining travel: 0.35 + 0.23 = 0.58 above the floor.
        Assert.InRange(rest, 0.56f, 0.62f);
        // The damper keeps the drop from overshooting far below the rest height.
        Assert.True(lowest > rest - 0.06f, $"dipped to {lowest} below a rest of {rest}");
        Assert.True(car.Body.position.Y - 0.05f > 0.25f, "the chassis never touches the floor");
        Assert.InRange(MathF.Abs(car.Yaw), 0f, 0.5f);
    }

    [Fact]
    public void Motor_torque_drives_the_car_straight_ahead_and_the_wheels_roll_with_the_ground()
    {
        using var world = TestWorld.Create();
        var car = BuildCar(world);
        Run(world, 1f);

        car.Set(w => w.motorTorque = 500f, car.Rear);
        var spin = new List<float>();
        Run(world, 3f, () => spin.Add(car.Rear[0].rpm));

        var v = car.Body.velocity;
        // Two driven wheels push with 2 × 500 / 0.35 = 2857 N, about 2.9 m/s² for 1000 kg, or 8.6
        // m/s after 3 s without losses; the bound leaves room for those.
        Assert.True(v.Z > 6f, $"forward speed {v.Z}");
        Assert.True(MathF.Abs(v.X) < 0.1f, $"sideways drift {v.X}");
        Assert.True(MathF.Abs(car.Body.position.X) < 0.1f);
        Assert.InRange(MathF.Abs(car.Yaw), 0f, 1f);
        // Rolling: the tyre's rim moves with the ground, on the driven and the free wheels alike.
        float rolling = v.Z / 0.35f * 60f / (2f * MathF.PI);
        // Speed over radius gives radians per second, then 60 / 2π turns it into rpm: 6 m/s is
        // 17.1 rad/s, or about 164 rpm.
        Assert.All(car.Wheels, w => Assert.Equal(rolling, w.rpm, rolling * 0.05f));
        // The first sample is taken before the torque has acted; index 10 is the spin after ten
        // driven steps.
        Assert.True(spin[^1] > spin[10], "the wheel spins up with the car");
    }

    [Fact]
    public void A_negative_motor_torque_reverses()
    {
        using var world = TestWorld.Create();
        var car = BuildCar(world);
        Run(world, 1f);
        car.Set(w => w.motorTorque = -500f, car.Rear);
        Run(world, 2f);
        Assert.True(car.Body.velocity.Z < -3f, $"speed {car.Body.velocity.Z}");
        Assert.True(car.Rear[0].rpm < 0);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void Steered_front_wheels_turn_the_car_toward_their_side(float steer)
    {
        using var world = TestWorld.Create();
        var car = BuildCar(world);
        Run(world, 1f);
        car.Set(w => w.motorTorque = 500f, car.Rear);
        // Gathers speed in a straight line first, since steered wheels can only turn a car that is
        // rolling.
        Run(world, 1.5f);
        car.Set(w => w.steerAngle = steer, car.Front);
        Run(world, 2f);

        // Folds both cases into one check: a positive angle must give positive yaw and +x, and a
        // negative angle the mirror image.
        float side = MathF.Sign(steer);
        Assert.True(car.Yaw * side > 25f, $"heading {car.Yaw} after steering {steer}");
        Assert.True(car.Body.position.X * side > 1f, $"x {car.Body.position.X}");
        Assert.True(car.Body.velocity.Length() > 4f);
        // Still upright.
        Assert.True(Vector3.Transform(Vector3.UnitY, car.Body.rotation).Y > 0.95f);

        car.Front[0].GetWorldPose(out _, out var pose);
        // The x axis is compared because it is the axle: rolling turns the wheel about it and
        // leaves it in place, while the other two axes would go round with the tyre.
        var tyreForward = Vector3.Transform(Vector3.UnitX, pose);
        var bodyRight = Vector3.Transform(Vector3.UnitX, car.Body.rotation);
        // The axle (the tyre's x axis) is turned by the steer angle against the body's.
        float axleTurn = MathF.Acos(Math.Clamp(Vector3.Dot(tyreForward, bodyRight), -1f, 1f)) * Mathf.Rad2Deg;
        // The arc cosine drops the sign, so 20 is expected for both steering directions.
        Assert.Equal(20f, axleTurn, 1f);
    }

    [Fact]
    public void The_brake_stops_a_moving_car_and_holds_it()
    {
        using var world = TestWorld.Create();
        var car = BuildCar(world);
        Run(world, 1f);
        car.Set(w => w.motorTorque = 600f, car.Rear);
        Run(world, 3f);
        Assert.True(car.Speed > 7f);

        // The motor is cleared along with braking, so that the rear wheels do not push against
        // their own brakes.
        car.Set(w => { w.motorTorque = 0f; w.brakeTorque = 3000f; });
        float stoppedAfter = -1f;
        float t = 0f;
        Run(world, 4f, () =>
        {
            t += Dt;
            // Keeps only the first moment below 0.1; -1 means not stopped yet, and a car that
            // never stops leaves it there, which fails the range check below.
            if (stoppedAfter < 0 && car.Speed < 0.1f) stoppedAfter = t;
        });

        // The lower bound rejects a car that freezes at once instead of being slowed by its tyres.
        Assert.InRange(stoppedAfter, 0.2f, 2.5f);
        // Read at the end of the full 4 s, so this covers holding still after the stop.
        Assert.True(car.Speed < 0.05f, $"creeping at {car.Speed}");
        Assert.All(car.Wheels, w => Assert.InRange(MathF.Abs(w.rpm), 0f, 2f));
    }

    [Fact]
    public void Without_motor_or_brake_a_rolling_car_coasts_and_slows_only_a_little()
    {
        using var world = TestWorld.Create();
        var car = BuildCar(world);
        Run(world, 1f);
        car.Set(w => w.motorTorque = 600f, car.Rear);
        Run(world, 2f);
        car.Set(w => w.motorTorque = 0f);
        float before = car.Speed;
        Run(world, 1f);
        // The upper bound demands some loss of speed, and the lower one rules out a drag as strong
        // as braking.
        Assert.InRange(car.Speed, before * 0.7f, before * 0.999f);
    }

    [Fact]
    public void A_wheel_off_the_ground_hangs_at_full_travel_and_spins_up_under_its_motor_then_down_under_its_brake()
    {
        using var world = TestWorld.Create();
        // High enough to stay airborne: in the 0.8 s this test runs, the car falls only about 3 m.
        var car = BuildCar(world, mountHeight: 30f);
        car.Set(w => w.motorTorque = 200f);
        Run(world, 0.5f);

        var wheel = car.Wheels[0];
        Assert.False(wheel.isGrounded);
        Assert.Equal(0.3f, wheel.suspensionTravel, 4);
        Assert.Equal(0f, wheel.suspensionForce);
        Assert.True(wheel.rpm > 100f, $"rpm {wheel.rpm}");

        wheel.GetWorldPose(out var centre, out _);
        // The expected point is the first mount lowered by the full 0.3 of travel, taken through
        // the body's transform because the car is falling.
        Assert.Equal(car.Body.transform.TransformPoint(new Vector3(-0.8f, -0.3f, 1.3f)).Y, centre.Y, 3);

        wheel.motorTorque = 0f;
        wheel.brakeTorque = 500f;
        Run(world, 0.3f);
        // Exactly zero: the brake has to end the spin without carrying it over into reverse.
        Assert.Equal(0f, wheel.rpm);
    }

    [Fact]
    public void A_car_at_rest_stays_where_it_settled_until_a_motor_moves_it()
    {
        using var world = TestWorld.Create();
        var car = BuildCar(world);
        Run(world, 3f);
        var settled = car.Body.position;
        Run(world, 5f);
        // At most a millimetre of creep over 5 s, with neither motor nor brake applied.
        Assert.True(Vector3.Distance(settled, car.Body.position) < 1e-3f, $"crept from {settled} to {car.Body.position}");

        // A car that has come to rest must also respond when nothing but a wheel setting changes.
        car.Set(w => w.motorTorque = 500f, car.Rear);
        Run(world, 1f);
        Assert.True(car.Body.velocity.Z > 1f);
    }

    [Fact]
    public void The_suspension_ray_ignores_the_car_itself_and_trigger_volumes()
    {
        using var world = TestWorld.Create();
        var car = BuildCar(world);
        // The slab fills y = 0 to 0.2. Were it taken for ground, the car would rest near 0.78,
        // outside the range checked below.
        world.Box("Zone", new Vector3(0, 0.1f, 0), new Vector3(10, 0.2f, 10), trigger: true);
        Run(world, 3f);
        // Resting on the floor, not on the trigger slab 0.2 above it.
        Assert.InRange(car.Body.position.Y, 0.56f, 0.62f);
    }

    /// <summary>
    /// NaN has its own case because it compares false with everything, so a plain "size &lt;= 0"
    /// test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_wheel_refuses_a_size_that_is_not_positive(float size)
    {
        using var world = TestWorld.Create();
        var wheel = world.AddObject<WheelCollider>("Wheel");
        Assert.Throws<ArgumentOutOfRangeException>(() => wheel.radius = size);
        Assert.Throws<ArgumentOutOfRangeException>(() => wheel.suspensionDistance = size);
    }
}
