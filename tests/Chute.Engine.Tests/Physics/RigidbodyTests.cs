/*
 * Checks how a Rigidbody turns forces, constraints, kinematic movement and collider placement into
 * velocity and position. Most tests put a unit box in an otherwise empty world and compare the
 * result with a value worked out by hand for 0.02-second steps. Gravity is switched off where it
 * would disturb that sum and left on where falling is the proof that a body moves freely.
 */
using System.Numerics;
using Chute.Engine.Physics;

namespace Chute.Engine.Tests.Physics;

public class RigidbodyTests
{
    private const float Dt = PhysicsScene.Step;

    /// <summary>
    /// Impulse divides by mass: 6 / 2 = 3 and 6 / 0.5 = 12. VelocityChange ignores mass, so 6 stays
    /// 6.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 3f)]
    [InlineData(ForceMode.VelocityChange, 2f, 6f)]
    [InlineData(ForceMode.Impulse, 0.5f, 12f)]
    public void An_instant_impulse_changes_velocity_by_impulse_over_mass(ForceMode mode, float mass, float expected)
    {
        using var world = TestWorld.Create();
        world.Physics.gravity = Vector3.Zero;
        var rb = world.Box("Crate", Vector3.Zero, Vector3.One).Body(mass: mass);
        world.Step(Dt);

        rb.AddForce(new Vector3(0, 0, 6f), mode);
        // Read before any step, so the impulse must show in the velocity at once.
        Assert.Equal(expected, rb.velocity.Z, 4);

        world.Step(10, Dt);
        Assert.Equal(expected, rb.velocity.Z, 3);
        // With nothing slowing the crate, a speed of 3 covers 3 * 10 * 0.02 = 0.6 units.
        Assert.Equal(expected * 10 * Dt, rb.transform.position.Z, 2);
    }

    [Fact]
    public void A_force_acts_over_one_step()
    {
        using var world = TestWorld.Create();
        world.Physics.gravity = Vector3.Zero;
        var rb = world.Box("Crate", Vector3.Zero, Vector3.One).Body(mass: 2f);
        world.Step(Dt);

        rb.AddForce(new Vector3(10f, 0, 0));
        world.Step(Dt);

        // 10 / 2 gives an acceleration of 5, which over one step of 0.02 seconds adds 0.1 to the
        // velocity.
        Assert.Equal(10f / 2f * Dt, rb.velocity.X, 4);
    }

    [Fact]
    public void Frozen_axes_stay_frozen_under_impulses_torque_and_gravity()
    {
        using var world = TestWorld.Create();
        var rb = world.Box("Crate", new Vector3(1, 10, 2), Vector3.One).Body();
        // Only movement along Y is left free, so the pushes along X and Z and the torque must have
        // no effect.
        rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        world.Step(Dt);

        rb.AddForce(new Vector3(5, 0, 5), ForceMode.Impulse);
        rb.AddTorque(new Vector3(3, 3, 3), ForceMode.Impulse);
        world.Step(30, Dt);

        var t = rb.transform;
        Assert.Equal(1f, t.position.X, 5);
        Assert.Equal(2f, t.position.Z, 5);
        Assert.True(t.position.Y < 9f, "gravity still pulls along the free axis");
        // A dot product close to 1 means that the two rotations are practically the same.
        Assert.True(Quaternion.Dot(t.rotation, Quaternion.Identity) > 0.99999f);

        // Set in mid-fall, so the speed already gained must not carry the crate on; the check
        // below allows no drift at all.
        rb.constraints = RigidbodyConstraints.FreezeAll;
        var frozenAt = t.position;
        world.Step(30, Dt);
        Assert.Equal(frozenAt, t.position);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_switches_to_falling_at_run_time()
    {
        using var world = TestWorld.Create();
        var box = world.Box("Piece", new Vector3(0, 5, 0), Vector3.One);
        var rb = box.Body(kinematic: true);

        for (int i = 0; i < 10; i++)
        {
            box.transform.position += new Vector3(0.1f, 0, 0);
            world.Step(Dt);
        }
        Assert.Equal(5f, box.transform.position.Y, 5);
        // The velocity comes from the transform's movement: 0.1 units in 0.02 seconds is 5 units
        // per second.
        Assert.Equal(5f, rb.velocity.X, 2);
        Assert.Equal(1f, rb.position.X, 3);

        // Half a second of falling must follow, with no new body or collider needed.
        rb.isKinematic = false;
        world.Step(25, Dt);
        Assert.True(box.transform.position.Y < 4.5f);
    }

    [Fact]
    public void A_kinematic_box_pushes_a_dynamic_one()
    {
        using var world = TestWorld.Create();
        world.Physics.gravity = Vector3.Zero;
        var pusher = world.Box("Pusher", new Vector3(-2, 0, 0), Vector3.One);
        pusher.Body(kinematic: true);
        var crate = world.Box("Crate", Vector3.Zero, Vector3.One);
        var onCrate = crate.gameObject.AddComponent<ContactRecorder>();
        crate.Body();

        for (int i = 0; i < 25; i++)
        {
            // The pusher goes from x = -2 to 0.5. Its front face starts at -1.5, meets the crate's
            // at -0.5 after 1 unit, and ends at 1.
            pusher.transform.position += new Vector3(0.1f, 0, 0);
            world.Step(Dt);
        }

        Assert.True(crate.transform.position.X > 0.3f);
        Assert.Equal(1, onCrate.Count("CollisionEnter"));
    }

    [Fact]
    public void The_centre_of_mass_defaults_to_the_colliders_and_can_be_set()
    {
        using var world = TestWorld.Create();
        var box = world.Box("Crate", new Vector3(0, 5, 0), Vector3.One);
        // Moved before the body is added, so the default centre of mass has to come from the
        // collider's offset and not from the object's origin.
        box.center = new Vector3(0, 1, 0);
        var rb = box.Body();
        world.Step(Dt);

        Assert.Equal(1f, rb.centerOfMass.Y, 4);
        // 5 + 1 = 6, checked loosely because the crate has already fallen for one step.
        Assert.Equal(6f, rb.worldCenterOfMass.Y, 1);

        rb.centerOfMass = new Vector3(0, -1, 0);
        Assert.Equal(new Vector3(0, -1, 0), rb.centerOfMass);
        // Compared with the crate's present height, as it is no longer at y = 5.
        Assert.Equal(box.transform.position.Y - 1f, rb.worldCenterOfMass.Y, 3);
    }
}
