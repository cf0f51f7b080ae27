using System.Numerics;
using Chute.Engine.Physics;

namespace Chute.Engine.Tests.Physics;

/// <summary>
/// Triggers on kinematic bodies (a racer's contact box and bumpers) are kept outside the simulated world and filed by
/// position: they still meet each other wherever they stand, whatever their size, and rays still find them.
/// </summary>
public class CarriedTriggerTests
{
    private const float Dt = PhysicsScene.Step;

    [Theory]
    // A small volume walking past the end of a long one: it meets the long one near its far end, many cells from its centre.
    [InlineData(9.4f, true)]
    [InlineData(10.6f, false)]
    [InlineData(-9.4f, true)]
    [InlineData(-10.6f, false)]
    public void A_small_carried_trigger_meets_a_long_one_along_its_whole_length(float x, bool meets)
    {
        using var world = TestWorld.Create();
        var longOne = world.Box("Long", Vector3.Zero, new Vector3(20f, 1f, 1f), trigger: true);
        longOne.Body(kinematic: true);
        var small = world.Box("Small", new Vector3(x, 3f, 0f), Vector3.One, trigger: true);
        small.Body(kinematic: true);
        var onSmall = small.gameObject.AddComponent<ContactRecorder>();

        // It comes down through the long one's height, crossing cell boundaries on the way, and leaves below.
        for (int i = 0; i < 30; i++)
        {
            small.transform.position += new Vector3(0f, -0.2f, 0f);
            world.Step(Dt);
        }
        Assert.Equal(meets ? 1 : 0, onSmall.Count("TriggerEnter"));
        Assert.Equal(meets ? 1 : 0, onSmall.Count("TriggerExit"));
    }

    [Theory]
    [InlineData(true)]   // a racer's carried trigger: one grid search around its body
    [InlineData(false)]  // a solid kinematic box: a grid search of its own
    public void A_body_first_riding_into_a_crowd_of_carried_triggers_in_a_fresh_world_allocates_nothing(bool trigger)
    {
        // Room for what a search finds is made as the volumes come, so the first crowd met in mid-race grows nothing.
        Assert.Equal(0, TestWorld.FewestBytesOverFreshRuns(() => IntoCrowd(trigger)));
    }

    private static long IntoCrowd(bool trigger)
    {
        // Spread out, then gathered under the mover in one step, apart from each other: 24 new pairs.
        using var world = TestWorld.Create();
        var crowd = new List<BoxCollider>();
        for (int i = 0; i < 24; i++)
        {
            crowd.Add(world.Box("Racer " + i, new Vector3(20f + i * 10f, 0f, 0f), new Vector3(0.2f), trigger: true));
            crowd[i].Body(kinematic: true);
        }
        var mover = world.Box("Mover", Vector3.Zero, new Vector3(3f, 1f, 3f), trigger);
        mover.Body(kinematic: true);
        world.Step(2, Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < crowd.Count; i++) crowd[i].transform.position = new Vector3((i % 6) * 0.4f - 1f, 0f, (i / 6) * 0.4f - 0.6f);
        world.Step(2, Dt);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void In_a_huddle_of_carried_triggers_each_meets_every_other_once_and_leaves_each_once()
    {
        using var world = TestWorld.Create();
        var recorders = new List<ContactRecorder>();
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 4; i++)
        {
            var box = world.Box("Racer " + i, new Vector3(i * 0.5f, 0f, 0f), Vector3.One, trigger: true);
            box.Body(kinematic: true);
            boxes.Add(box);
            recorders.Add(box.gameObject.AddComponent<ContactRecorder>());
        }
        world.Step(5, Dt);
        // Neighbours overlap (0.5 apart), the two ends do not (1.5 apart).
        Assert.Equal([1, 2, 2, 1], recorders.Select(r => r.Count("TriggerEnter")));

        boxes[1].transform.position += new Vector3(0f, 5f, 0f);
        world.Step(2, Dt);

        Assert.Equal([1, 2, 1, 0], recorders.Select(r => r.Count("TriggerExit")));
        Assert.Equal([1, 2, 2, 1], recorders.Select(r => r.Count("TriggerEnter")));
    }

    [Fact]
    public void Each_of_a_bodys_carried_triggers_meets_only_what_touches_it_on_layers_it_meets()
    {
        using var world = TestWorld.Create();
        world.Physics.IgnoreLayerCollision(11, 11);
        // One racer with a contact box on its left (layer 8) and a bumper on its right (layer 11).
        var racer = world.CreateObject("Racer");
        racer.AddComponent<Rigidbody>().isKinematic = true;
        BoxCollider Part(string name, float x, int layer)
        {
            var part = racer.CreateChild(name);
            part.layer = layer;
            part.transform.localPosition = new Vector3(x, 0f, 0f);
            var box = part.AddComponent<BoxCollider>();
            box.isTrigger = true;
            return box;
        }
        var left = Part("Left", -0.6f, 8).gameObject.AddComponent<ContactRecorder>();
        var right = Part("Right", 0.6f, 11).gameObject.AddComponent<ContactRecorder>();
        // A neighbour touching only the bumper, and one between them that only the contact box may meet.
        var beside = world.Box("Beside", new Vector3(1.4f, 0f, 0f), Vector3.One, trigger: true);
        beside.gameObject.layer = 8;
        beside.Body(kinematic: true);
        var between = world.Box("Between", new Vector3(0f, 0f, 0.5f), new Vector3(0.6f, 1f, 1f), trigger: true);
        between.gameObject.layer = 11;
        between.Body(kinematic: true);

        world.Step(3, Dt);

        Assert.Equal(["TriggerEnter:Between"], left.Calls.Where(c => c.StartsWith("TriggerEnter", StringComparison.Ordinal)));
        Assert.Equal(["TriggerEnter:Beside"], right.Calls.Where(c => c.StartsWith("TriggerEnter", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_carried_trigger_is_met_by_rays_that_look_for_triggers_and_keeps_meeting_once_its_body_is_dynamic()
    {
        using var world = TestWorld.Create();
        var carried = world.Box("Carried", new Vector3(0f, 1f, 0f), Vector3.One, trigger: true);
        carried.gameObject.layer = 8;
        var body = carried.Body(kinematic: true);
        var wall = world.Box("Wall", new Vector3(0f, 1f, 0.8f), Vector3.One, trigger: true);
        var onWall = wall.gameObject.AddComponent<ContactRecorder>();
        world.Step(Dt);
        Assert.Equal(1, onWall.Count("TriggerEnter"));

        Assert.True(world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1 << 8, out var hit));
        Assert.Same(carried, hit.collider);
        Assert.Equal(3.5f, hit.distance, 3);
        Assert.False(world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1 << 9, out _));
        world.Physics.queriesHitTriggers = false;
        Assert.False(world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1 << 8, out _));
        world.Physics.queriesHitTriggers = true;

        // Made dynamic, it rides its own body again: it stays in the wall while it falls, then leaves it.
        body.isKinematic = false;
        body.useGravity = true;
        world.Step(Dt);
        Assert.Equal(1, onWall.Count("TriggerEnter"));
        Assert.Equal(0, onWall.Count("TriggerExit"));
        world.Step(60, Dt);
        Assert.Equal(1, onWall.Count("TriggerExit"));
        Assert.True(world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 50f, 1 << 8, out hit));
        Assert.Same(carried, hit.collider);
    }
}
