using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Physics;

namespace Chute.Engine.Tests.Physics;

public class ContactTests
{
    private const float Dt = PhysicsScene.Step;

    /// <summary>A racer-like kinematic box, its collider on a child, its body and a recorder on the root.</summary>
    private static (SceneObject root, BoxCollider collider) KinematicRacer(World world, Vector3 position)
    {
        var root = world.CreateObject("Racer");
        root.transform.position = position;
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic, so that only the tests' own transform changes move the racer.
        rb.isKinematic = true;
        root.AddComponent<ContactRecorder>();
        var child = root.CreateChild("RacerCollider");
        child.transform.localPosition = Vector3.Zero;
        // The collider sits on a child and the body on the root. A recorder on each shows that
        // both objects receive the callbacks.
        child.AddComponent<ContactRecorder>();
        var box = child.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        return (root, box);
    }

    [Theory]
    [InlineData(true, "Trigger")]
    [InlineData(false, "Collision")]
    public void A_kinematic_box_passing_a_static_volume_enters_once_stays_inside_and_exits_once(bool trigger, string kind)
    {
        using var world = TestWorld.Create();
        var volume = world.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger);
        var onVolume = volume.gameObject.AddComponent<ContactRecorder>();
        var (racer, collider) = KinematicRacer(world, new Vector3(-5, 0, 0));

        // 10 units at 0.2 per step: inside while |x| < 1.5, i.e. about 15 steps.
        for (int i = 0; i < 50; i++)
        {
            // The move comes before the step, so that each step tests the new position. Fifty
            // moves take the racer from x = -5 to 5, clear of the volume at both ends.
            racer.transform.position += new Vector3(0.2f, 0, 0);
            world.Step(Dt);
        }

        Assert.Equal(1, onVolume.Count(kind + "Enter"));
        Assert.Equal(1, onVolume.Count(kind + "Exit"));
        // One of the roughly 15 overlapping steps is the enter itself, and the wide range leaves
        // room for rounding at the edges.
        Assert.InRange(onVolume.Count(kind + "Stay"), 10, 16);
        // The name reported is that of the child holding the collider, not of the root holding the
        // body.
        Assert.All(onVolume.Calls, c => Assert.EndsWith(":RacerCollider", c));
        // The collider's own object and its body's object both hear of it.
        foreach (var recorder in new[] { collider.GetComponent<ContactRecorder>()!, racer.GetComponent<ContactRecorder>()! })
        {
            Assert.Equal(1, recorder.Count(kind + "Enter"));
            Assert.Equal(1, recorder.Count(kind + "Exit"));
            Assert.All(recorder.Calls, c => Assert.EndsWith(":Volume", c));
        }
        // A trigger must raise no collision callbacks along with its trigger ones.
        Assert.Equal(trigger ? 0 : 1, onVolume.Count("Collision" + "Enter"));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, false)]
    public void A_static_sphere_spinning_in_place_still_meets_a_box_and_an_off_centre_one_swings_away(float offCentre, bool meets)
    {
        using var world = TestWorld.Create();
        var coin = world.CreateObject("Coin");
        var sphere = coin.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.center = new Vector3(offCentre, 0, 0);
        var onCoin = coin.AddComponent<ContactRecorder>();
        var (racer, _) = KinematicRacer(world, new Vector3(offCentre, 0, -6));
        // Stepping once before the turn gives physics the sphere at its starting place, so the
        // spin has to move a collider it already knows.
        world.Step(Dt);
        // Half a turn, then the racer rides through where the sphere started.
        for (int i = 0; i < 18; i++)
        {
            // 18 turns of 10 degrees make 180. A centre offset of 3 swings from x = 3 to x = -3,
            // while a centre at 0 stays where it is.
            coin.transform.Rotate(Vector3.UnitY, 10f, Space.Self);
            world.Step(Dt);
        }
        for (int i = 0; i < 60; i++)
        {
            // The racer travels from z = -6 to 6 at x = offCentre. With offset 3 it passes 6 units
            // from the swung sphere's centre; with offset 0 it goes through it.
            racer.transform.position += new Vector3(0, 0, 0.2f);
            world.Step(Dt);
        }
        Assert.Equal(meets ? 1 : 0, onCoin.Count("TriggerEnter"));
    }

    /// <summary>
    /// Ways for a collider to leave a trigger without moving out of it.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    public void A_collider_leaving_while_inside_a_trigger_raises_one_exit(Removal removal)
    {
        using var world = TestWorld.Create();
        var zone = world.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var onZone = zone.gameObject.AddComponent<ContactRecorder>();
        var (racer, collider) = KinematicRacer(world, Vector3.Zero);
        world.Step(3, Dt);
        Assert.Equal(1, onZone.Count("TriggerEnter"));

        switch (removal)
        {
            // This case switches off only the collider on the child; the other two act on the root
            // and reach the collider through its parent.
            case Removal.DisableCollider: collider.enabled = false; break;
            case Removal.DeactivateObject: racer.SetActive(false); break;
            case Removal.DestroyObject: world.Destroy(racer); break;
        }
        // Several steps follow the removal, so an exit repeated on later steps would push the
        // count past one.
        world.Step(5, Dt);

        Assert.Equal(1, onZone.Count("TriggerExit"));
        Assert.Equal(1, onZone.Count("TriggerEnter"));
        // The exit must be the last call and still carry the collider's name, even when its object
        // was destroyed.
        Assert.Equal("TriggerExit:RacerCollider", onZone.Calls[^1]);
    }

    [Fact]
    public void A_collider_switched_back_on_inside_a_trigger_enters_again()
    {
        using var world = TestWorld.Create();
        var zone = world.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var onZone = zone.gameObject.AddComponent<ContactRecorder>();
        var (_, collider) = KinematicRacer(world, Vector3.Zero);
        world.Step(2, Dt);

        // The racer never moves, so the enabled flag alone causes the exit and the second enter.
        collider.enabled = false;
        world.Step(2, Dt);
        collider.enabled = true;
        world.Step(2, Dt);

        Assert.Equal(2, onZone.Count("TriggerEnter"));
        Assert.Equal(1, onZone.Count("TriggerExit"));
    }

    [Fact]
    public void A_dynamic_box_falls_onto_the_mesh_rests_on_it_and_collides_once()
    {
        using var world = TestWorld.Create();
        var floor = world.Floor();
        var onFloor = floor.gameObject.AddComponent<ContactRecorder>();
        // The crate's footprint runs from -0.2 to 0.8 in x and -0.9 to 0.1 in z. It covers the
        // grid vertex at the origin and so touches several triangles, which must still count as
        // one collision.
        var box = world.Box("Crate", new Vector3(0.3f, 2f, -0.4f), Vector3.One);
        var rb = box.Body();
        var onBox = box.gameObject.AddComponent<ContactRecorder>();

        // 150 steps are 3 seconds, time enough to land and settle.
        world.Step(150, Dt);

        // A unit box resting on y = 0 has its centre at 0.5.
        Assert.Equal(0.5f, box.transform.position.Y, 1);
        Assert.InRange(rb.velocity.Length(), 0f, 0.05f);
        Assert.Equal(1, onBox.Count("CollisionEnter"));
        Assert.Equal(1, onFloor.Count("CollisionEnter"));
        Assert.Equal(0, onBox.Count("CollisionExit"));
        // Stay must keep arriving while the crate lies still.
        Assert.True(onBox.Count("CollisionStay") > 50);
        Assert.Equal("CollisionEnter:Floor", onBox.Calls[0]);
    }

    [Fact]
    public void A_box_landing_on_four_slabs_at_once_meets_them_in_the_order_they_joined_the_world()
    {
        // Jitter2 lists the four new pairs in an order that follows the process's random hash seed; the events must
        // not, or the same race would count a knock differently from one run to the next.
        using var world = TestWorld.Create();
        string[] order = ["Slab C", "Slab A", "Slab D", "Slab B"];
        Vector3[] at = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f)];
        for (int i = 0; i < order.Length; i++) world.Box(order[i], at[i], Vector3.One);
        var box = world.Box("Crate", new Vector3(0f, 0.52f, 0f), Vector3.One);
        box.Body();
        var onBox = box.gameObject.AddComponent<ContactRecorder>();

        world.Step(10, Dt);

        Assert.Equal(order.Select(name => "CollisionEnter:" + name), onBox.Calls.Where(c => c.StartsWith("CollisionEnter:", StringComparison.Ordinal)));
        // Each step's stays come in the same order too.
        Assert.Equal(order.Select(name => "CollisionStay:" + name), onBox.Calls.Skip(order.Length).Take(order.Length));
    }

    [Fact]
    public void A_dynamic_box_passes_through_a_trigger_and_reports_it()
    {
        using var world = TestWorld.Create();
        // The zone fills y = 2.5 to 3.5, so the unit crate overlaps it while its centre is between
        // 4 and 2. There is no floor to stop the fall.
        var zone = world.Box("Zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4), trigger: true);
        var onZone = zone.gameObject.AddComponent<ContactRecorder>();
        var box = world.Box("Crate", new Vector3(0, 6, 0), Vector3.One);
        box.Body();

        world.Step(75, Dt);

        Assert.True(box.transform.position.Y < 0f);
        Assert.Equal(1, onZone.Count("TriggerEnter"));
        Assert.Equal(1, onZone.Count("TriggerExit"));
    }

    [Fact]
    public void Switching_a_wall_to_a_trigger_lets_a_body_through()
    {
        using var world = TestWorld.Create();
        world.Physics.gravity = Vector3.Zero;
        var wall = world.Box("Wall", Vector3.Zero, new Vector3(1, 4, 4));
        var box = world.Box("Crate", new Vector3(-3, 0, 0), Vector3.One);
        var rb = box.Body();
        rb.velocity = new Vector3(5, 0, 0);

        world.Step(50, Dt);
        Assert.True(box.transform.position.X < -0.9f, $"stopped at the wall, x = {box.transform.position.X}");

        wall.isTrigger = true;
        rb.velocity = new Vector3(5, 0, 0);
        world.Step(50, Dt);
        Assert.True(box.transform.position.X > 2f, $"passed the trigger, x = {box.transform.position.X}");

        // Solid again, it stops the crate coming back.
        wall.isTrigger = false;
        rb.velocity = new Vector3(-5, 0, 0);
        world.Step(50, Dt);
        Assert.True(box.transform.position.X > 0.9f, $"stopped at the wall again, x = {box.transform.position.X}");
    }

    [Fact]
    public void A_wall_that_opens_for_a_racer_and_closes_behind_it_allocates_nothing_after_its_first_pass()
    {
        // As a tunnel wall that rivals ride through: it turns into a trigger as a racer touches it and back once the
        // racer has left, pass after pass, and its enters and exits keep coming.
        static (long bytes, int opened) Passes()
        {
            using var world = TestWorld.Create();
            var wall = world.Box("Wall", Vector3.Zero, new Vector3(1, 4, 4));
            var door = wall.gameObject.AddComponent<OpensForRacers>();
            var racer = world.Box("Racer", new Vector3(-3, 0, 0), Vector3.One);
            racer.Body(kinematic: true);
            world.Step(Dt);
            void Pass()
            {
                for (int i = 0; i < 30; i++)
                {
                    racer.transform.position += new Vector3(0.2f, 0, 0);
                    world.Step(Dt);
                }
                racer.transform.position = new Vector3(-3, 0, 0);
                world.Step(Dt);
            }
            Pass();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) Pass();
            return (GC.GetAllocatedBytesForCurrentThread() - before, door.opened);
        }

        var (_, opened) = Passes();
        Assert.Equal(6, opened);
        Assert.Equal(0, TestWorld.FewestBytesOverFreshRuns(() => Passes().bytes));
    }

    private sealed class OpensForRacers : Component
    {
        public int opened;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            opened++;
            GetComponent<BoxCollider>()!.isTrigger = true;
        }

        protected internal override void OnTriggerExit(Collider other) => GetComponent<BoxCollider>()!.isTrigger = false;
    }

    [Fact]
    public void A_racer_first_sweeping_a_field_of_triggers_in_a_fresh_world_allocates_nothing()
    {
        // Each run is a new world, as a level is; the first run compiles every line. Sixty coins are touched at once.
        (long bytes, int enters, int exits) FirstSweep()
        {
            using var world = TestWorld.Create();
            for (int i = 0; i < 60; i++)
                world.Box($"Coin {i}", new Vector3(20f + (i % 10) * 0.3f, 0.5f, (i / 10) * 0.3f), new Vector3(0.2f), trigger: true);
            var racer = world.Box("Racer", new Vector3(0f, 0.5f, 0.8f), new Vector3(4f, 1f, 4f));
            racer.Body(kinematic: true);
            var counter = racer.gameObject.AddComponent<TriggerCounter>();
            world.Step(Dt);

            long before = GC.GetAllocatedBytesForCurrentThread();
            racer.transform.position = new Vector3(21.4f, 0.5f, 0.8f);
            world.Step(Dt);
            world.Step(Dt);
            racer.transform.position = new Vector3(60f, 0.5f, 0.8f);
            world.Step(Dt);
            return (GC.GetAllocatedBytesForCurrentThread() - before, counter.enters, counter.exits);
        }
        FirstSweep();

        // The fewest bytes over fresh worlds: the runtime's own once-per-process set-up can land in whichever test
        // reaches it first when the test projects run side by side; room the world fails to make shows in every one.
        Assert.Equal(0, TestWorld.FewestBytesOverFreshRuns(() =>
        {
            var (bytes, enters, exits) = FirstSweep();
            Assert.Equal((60, 60), (enters, exits));
            return bytes;
        }));
    }

    private sealed class TriggerCounter : Component
    {
        public int enters;
        public int exits;

        protected internal override void OnTriggerEnter(Collider other) => enters++;

        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void A_row_of_crates_landing_on_the_floor_in_a_new_world_allocates_nothing()
    {
        // Crates knocked onto the slide together, each making pairs with the floor. The first row in a process sets up
        // the runtime's side of it; the ones measured are later worlds' first.
        static World Row()
        {
            var world = TestWorld.Create();
            world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            for (int i = 0; i < 6; i++)
                world.Box("Crate", new Vector3(i * 1.05f, 0.6f, 0f), new Vector3(1f)).Body();
            world.Step(Dt);
            return world;
        }

        using (var warm = Row()) warm.Step(60, Dt);
        // Room is made per world, so each fresh world's first landing counts; the fewest of three leaves out the
        // runtime's own one-off work on a busy machine.
        long fewest = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            using var world = Row();
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(60, Dt);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void Crates_pushed_into_each_other_in_a_new_world_allocate_nothing(int crates)
    {
        // Knocked along the slide into a pile: each crate that meets the pile joins its island.
        Assert.Equal(0, TestWorld.FewestBytesOverFreshRuns(() =>
        {
            using var world = TestWorld.Create();
            world.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 40f));
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < crates; i++) bodies.Add(world.Box("Crate", new Vector3(i * 3f, 0.51f, 0f), new Vector3(1f)).Body());
            world.Step(30, Dt);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < crates; i++) bodies[i].velocity = new Vector3(-1.5f * i, 0f, 0f);
            world.Step(120, Dt);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }));
    }
}
