using System.Numerics;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Physics;

/// <summary>
/// Static meshes are kept apart from the bodies that move (a world of their own, mirrored for dynamic bodies only while
/// one exists): whatever dynamic bodies come and go, rays, kinematic movers and falling bodies meet the mesh where it is.
/// </summary>
public class StaticMeshTests
{
    private const float Dt = PhysicsScene.Step;

    [Fact]
    public void A_mesh_meets_rays_movers_and_falling_bodies_as_dynamic_bodies_come_and_go()
    {
        using var world = TestWorld.Create();
        var floor = world.Floor(layer: 9);
        var onFloor = floor.gameObject.AddComponent<ContactRecorder>();
        var mover = world.Box("Mover", new Vector3(-8f, 0.4f, 0f), Vector3.One);
        mover.Body(kinematic: true);
        world.Step(2, Dt);
        Assert.Equal(1, onFloor.Count("CollisionEnter"));

        // A crate arrives after the mesh was built and lands on it; the mover keeps touching the floor throughout.
        var crate = world.Box("Crate", new Vector3(3f, 3f, 3f), Vector3.One);
        crate.Body();
        for (int i = 0; i < 100; i++)
        {
            mover.transform.position += new Vector3(0.05f, 0f, 0f);
            world.Step(Dt);
        }
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        Assert.Equal(1, Calls(onFloor, "CollisionEnter:Mover"));
        Assert.Equal(1, Calls(onFloor, "CollisionEnter:Crate"));

        // The last dynamic body goes; the mesh is moved down by 2, away from the mover: rays and a later crate find it there.
        world.Destroy(crate.gameObject);
        world.Step(2, Dt);
        Assert.Equal(0, Calls(onFloor, "CollisionExit:Mover"));
        floor.transform.position = new Vector3(0f, -2f, 0f);
        world.Step(Dt);
        Assert.True(world.Physics.Raycast(new Vector3(1f, 5f, 1f), -Vector3.UnitY, 10f, 1 << 9, out var hit));
        Assert.Equal(7f, hit.distance, 3);
        Assert.Same(floor, hit.collider);
        Assert.Equal(1, Calls(onFloor, "CollisionExit:Mover"));

        var second = world.Box("Second", new Vector3(-3f, 1f, -3f), Vector3.One);
        second.Body();
        world.Step(100, Dt);
        Assert.Equal(-1.5f, second.transform.position.Y, 1);
    }

    [Fact]
    public void A_mesh_used_again_shares_its_triangles_until_it_changes_or_is_scaled()
    {
        var mesh = PhysicsScene.FloorMesh(20f, 10);
        using (var first = TestWorld.Create())
        {
            first.CreateObject("Floor").AddComponent<MeshCollider>().sharedMesh = mesh;
            first.Step(Dt);
        }
        var kept = mesh.collisionData?.Triangles;
        Assert.NotNull(kept);

        // A later scene with the same mesh: the same triangles, and rays meet them.
        using var world = TestWorld.Create();
        var floor = world.CreateObject("Floor").AddComponent<MeshCollider>();
        floor.sharedMesh = mesh;
        world.Step(Dt);
        Assert.Same(kept, floor.surface);
        Assert.True(world.Physics.Raycast(new Vector3(1f, 5f, 1f), -Vector3.UnitY, 10f, ~0, out var hit));
        Assert.Equal(5f, hit.distance, 3);

        // Raised by one and marked changed: the triangles are built again, where the mesh now is.
        for (int i = 0; i < mesh.vertices.Length; i++) mesh.vertices[i] += Vector3.UnitY;
        mesh.MarkChanged();
        world.Step(Dt);
        Assert.NotSame(kept, floor.surface);
        Assert.True(world.Physics.Raycast(new Vector3(1f, 5f, 1f), -Vector3.UnitY, 10f, ~0, out hit));
        Assert.Equal(4f, hit.distance, 3);

        // Another object scales the same mesh three times up: it gets triangles of its own size.
        var tall = world.CreateObject("Tall");
        tall.transform.position = new Vector3(100f, 0f, 0f);
        tall.transform.localScale = new Vector3(1f, 3f, 1f);
        var scaled = tall.AddComponent<MeshCollider>();
        scaled.sharedMesh = mesh;
        world.Step(Dt);
        Assert.NotSame(floor.surface, scaled.surface);
        Assert.True(world.Physics.Raycast(new Vector3(101f, 5f, 1f), -Vector3.UnitY, 10f, ~0, out hit));
        Assert.Equal(2f, hit.distance, 3);
    }

    private static int Calls(ContactRecorder recorder, string call) => recorder.Calls.Count(c => c == call);

    [Fact]
    public void A_crate_knocked_along_a_mesh_and_into_a_wall_allocates_nothing_once_warm()
    {
        using var world = TestWorld.Create();
        world.Floor(layer: 9, size: 80f, cells: 40);
        world.Box("Wall", new Vector3(30f, 1f, 0f), new Vector3(1f, 2f, 10f));
        var crate = world.Box("Crate", new Vector3(-30f, 0.5f, 0f), Vector3.One);
        var body = crate.Body(kinematic: true);
        world.Step(Dt);

        // Knocked down the floor into the wall, then at rest again until the floor and the wall have been handed back.
        var landed = new List<float>();
        void Knock()
        {
            body.isKinematic = true;
            crate.transform.SetPositionAndRotation(new Vector3(-30f, 1f, 0f), Quaternion.Identity);
            world.Step(Dt);
            body.isKinematic = false;
            body.velocity = new Vector3(25f, 0f, 0f);
            for (int i = 0; i < 150; i++) world.Step(Dt);
            landed.Add(crate.transform.position.Y);
            body.isKinematic = true;
            for (int i = 0; i < 120; i++) world.Step(Dt);
        }
        Knock();

        Assert.Equal(0, TestWorld.FewestBytesAllocated(Knock));
        // It slid on the floor and stopped at the wall every time.
        Assert.All(landed, y => Assert.Equal(0.5f, y, 1));
        Assert.InRange(crate.transform.position.X, 20f, 29.6f);
    }

    [Fact]
    public void The_triangles_a_standing_crate_may_be_knocked_onto_are_made_when_it_first_steps_whatever_its_layer()
    {
        using var world = TestWorld.Create();
        // A crate stands on a layer that ignores the floor until it is knocked loose (as the race's obstacles do).
        world.Physics.IgnoreLayerCollision(4, 9, true);
        var near = world.Floor(layer: 9, size: 20f, cells: 10);
        var far = world.Floor(layer: 9, size: 20f, cells: 10);
        far.transform.position = new Vector3(200f, 0f, 0f);
        var crate = world.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        crate.gameObject.layer = 4;
        crate.Body(kinematic: true);
        world.Step(Dt);

        Assert.True(near.HasTriangleShapes);
        Assert.False(far.HasTriangleShapes);
    }

    [Fact]
    public void A_static_collider_moved_to_another_layer_is_found_on_it_at_once()
    {
        using var world = TestWorld.Create();
        var box = world.Box("Box", new Vector3(0f, 1f, 0f), Vector3.One);
        box.gameObject.layer = 3;
        world.Step(Dt);
        Assert.False(world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1 << 5, out _));

        box.gameObject.layer = 5;
        Assert.True(world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1 << 5, out var hit));
        Assert.Same(box, hit.collider);
    }

    [Fact]
    public void A_ray_takes_the_nearer_of_a_mesh_and_a_box_above_it()
    {
        using var world = TestWorld.Create();
        world.Floor(layer: 9);
        var box = world.Box("Box", new Vector3(0f, 1f, 0f), Vector3.One);
        box.gameObject.layer = 9;
        world.Step(Dt);

        Assert.True(world.Physics.Raycast(new Vector3(0.1f, 5f, 0.1f), -Vector3.UnitY, 10f, 1 << 9, out var onBox));
        Assert.Same(box, onBox.collider);
        Assert.Equal(3.5f, onBox.distance, 3);
        Assert.True(world.Physics.Raycast(new Vector3(4f, 5f, 4f), -Vector3.UnitY, 10f, 1 << 9, out var onFloor));
        Assert.IsType<MeshCollider>(onFloor.collider);
        Assert.Equal(5f, onFloor.distance, 3);
    }

    [Fact]
    public void The_pinned_physics_library_still_has_the_lists_a_level_makes_room_in()
    {
        // Room made ahead in them keeps a knocked crate's mid-race shapes from allocating; after an upgrade that moved
        // them the game still plays, so only this says the room is no longer made.
        Assert.True(JitterRoom.FindsAll);
    }

    [Theory]
    [InlineData(50f, 50f, true)]
    [InlineData(-50f, -50f, true)]
    [InlineData(0f, 0f, false)]     // inside the mesh's bounds, far from its triangles
    [InlineData(30f, 30f, false)]
    public void A_place_asked_for_gets_the_triangles_near_it_made_at_the_next_step(float x, float z, bool made)
    {
        using var world = TestWorld.Create();
        var patches = world.CreateObject("Patches").AddComponent<MeshCollider>();
        patches.sharedMesh = TwoPatches(apart: 100f);
        world.Step(Dt);
        Assert.False(patches.HasTriangleShapes);

        world.Physics.ShapeSurfacesAround(new Vector3(x, 0.5f, z), 3f);
        world.Step(Dt);
        Assert.Equal(made, patches.HasTriangleShapes);
    }

    [Fact]
    public void Hundreds_of_static_colliders_switched_off_in_turn_allocate_nothing()
    {
        // As coins picked up over a race: each leaves the statics' world, whose spare lists must not grow on the way.
        Assert.Equal(0, TestWorld.FewestBytesOverFreshRuns(CoinsSwitchedOffInTurn));
    }

    private static long CoinsSwitchedOffInTurn()
    {
        using var world = TestWorld.Create();
        var coins = new List<BoxCollider>();
        for (int i = 0; i < 700; i++) coins.Add(world.Box("Coin", new Vector3(i * 2f, 1f, 0f), new Vector3(0.5f)));
        world.Step(Dt);
        for (int i = 0; i < 10; i++) coins[i].enabled = false;
        world.Step(2, Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 10; i < coins.Count; i++)
        {
            coins[i].enabled = false;
            world.Step(Dt);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Racers_colliders_switched_off_in_turn_at_the_line_allocate_nothing(bool trigger)
    {
        // As racers crossing the finish: each kinematic body's collider (solid, or a trigger it carries) leaves its tree.
        Assert.Equal(0, TestWorld.FewestBytesOverFreshRuns(() => RacersSwitchedOffInTurn(trigger)));
    }

    private static long RacersSwitchedOffInTurn(bool trigger)
    {
        using var world = TestWorld.Create();
        var racers = new List<BoxCollider>();
        for (int i = 0; i < 40; i++)
        {
            var box = world.Box("Racer", new Vector3(i * 3f, 1f, 0f), new Vector3(1f), trigger);
            box.Body(kinematic: true);
            racers.Add(box);
        }
        world.Step(Dt);
        racers[0].enabled = false;
        world.Step(2, Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < racers.Count; i++)
        {
            racers[i].enabled = false;
            world.Step(Dt);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_stretch_first_shaped_in_mid_race_finds_working_space_made_as_its_level_loaded()
    {
        // On a thread of its own, so no earlier test has left working space behind. After a small stretch has warmed
        // the code, the first big stretch shaped there must cost what the second, of the same size, costs: its own
        // mesh and nothing more.
        long Shape(int cells)
        {
            using var world = TestWorld.Create();
            var floor = world.Floor(size: 60f, cells: cells);
            world.Step(Dt);
            long before = GC.GetAllocatedBytesForCurrentThread();
            floor.surface!.JitterTriangles();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Up to three fresh threads: the runtime's own once-per-process set-up can land in whichever test reaches it
        // first when the test projects run side by side; working space the load fails to make shows on every thread.
        long first = 0, second = 0;
        for (int attempt = 0; attempt < 3 && (attempt == 0 || first != second); attempt++)
        {
            var thread = new Thread(() =>
            {
                Shape(2);
                first = Shape(40);
                second = Shape(40);
            });
            thread.Start();
            thread.Join();
        }
        Assert.True(second > 0);
        Assert.Equal(second, first);
    }

    /// <summary>Two small floors at opposite corners of a square <paramref name="apart"/> wide, in one mesh.</summary>
    private static Mesh TwoPatches(float apart)
    {
        var patch = PhysicsScene.FloorMesh(4f, 2);
        int n = patch.vertices.Length;
        var vertices = new Vector3[2 * n];
        var triangles = new ushort[2 * patch.triangles.Length];
        for (int i = 0; i < n; i++)
        {
            vertices[i] = patch.vertices[i] + new Vector3(-apart / 2, 0f, -apart / 2);
            vertices[n + i] = patch.vertices[i] + new Vector3(apart / 2, 0f, apart / 2);
        }
        for (int i = 0; i < patch.triangles.Length; i++)
        {
            triangles[i] = patch.triangles[i];
            triangles[patch.triangles.Length + i] = (ushort)(patch.triangles[i] + n);
        }
        var mesh = new Mesh("patches") { vertices = vertices, triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
