/*
 * Checks what a raycast hits, at what distance, and what it ignores: layers outside its mask,
 * anything past its maximum distance, the back of triangles, and a collider it starts inside. The
 * rays mostly point straight down from y = 5, so an expected distance is 5 minus the height of the
 * surface. Most tests cast without stepping the world first, so queries have to see colliders as
 * soon as they are added or changed.
 */
using System.Numerics;
using Chute.Engine.Physics;

namespace Chute.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Layer 9 is bit 1 &lt;&lt; 9 = 512. A mask of -1 has all bits set, ~512 has all but that one,
    /// and 1 &lt;&lt; 8 selects only the neighbouring layer.
    /// </summary>
    [Theory]
    [InlineData(512, true)]
    [InlineData(-1, true)]
    [InlineData(~512, false)]
    [InlineData(1 << 8, false)]
    public void A_ray_hits_the_layer_9_floor_only_when_the_mask_has_bit_9(int mask, bool hits)
    {
        using var world = TestWorld.Create();
        var floor = world.Floor(layer: 9);

        bool hit = world.Physics.Raycast(new Vector3(1.3f, 5f, -2.1f), -Vector3.UnitY, 10f, mask, out var info);

        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.Same(floor, info.collider);
        Assert.Equal(5f, info.distance, 3);
        Assert.Equal(1.3f, info.point.X, 3);
        Assert.Equal(0f, info.point.Y, 3);
        Assert.Equal(-2.1f, info.point.Z, 3);
        Assert.Equal(1f, info.normal.Y, 4);
        Assert.Same(floor.transform, info.transform);
    }

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.1f, true)]
    public void A_ray_reaches_no_further_than_its_max_distance(float maxDistance, bool hits)
    {
        using var world = TestWorld.Create();
        world.Floor();

        // The direction has length 3, yet the limit counts in world units: if it were scaled by
        // the direction, 4.9 would reach 14.7 units and hit the floor 5 below.
        Assert.Equal(hits, world.Physics.Raycast(new Vector3(0.25f, 5f, 0.25f), new Vector3(0, -3f, 0), maxDistance, 512, out _));
    }

    [Fact]
    public void Triangles_are_hit_from_their_front_only()
    {
        using var world = TestWorld.Create();
        world.Floor();

        // The floor is 5 units away and in the mask, so only its facing can make this ray miss.
        Assert.False(world.Physics.Raycast(new Vector3(0.25f, -5f, 0.25f), Vector3.UnitY, 10f, 512, out _));
    }

    [Fact]
    public void Rays_along_shared_triangle_edges_and_vertices_still_hit()
    {
        using var world = TestWorld.Create();
        // Cells of 2 units put the grid vertices at even coordinates.
        world.Floor(size: 20f, cells: 10);

        // (0, 0) is a grid vertex; x = 2 runs along an edge; the diagonal of a cell is a shared edge too.
        Assert.True(world.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, 5f, 512, out _));
        Assert.True(world.Physics.Raycast(new Vector3(2f, 3f, 0.7f), -Vector3.UnitY, 5f, 512, out _));
        // (1, 1) is the middle of the cell from (0, 0) to (2, 2), on the diagonal its two
        // triangles share.
        Assert.True(world.Physics.Raycast(new Vector3(1f, 3f, 1f), -Vector3.UnitY, 5f, 512, out _));
    }

    [Fact]
    public void The_static_form_casts_in_the_current_world_and_sees_colliders_added_and_removed()
    {
        using var world = TestWorld.Create();
        // The static form takes no world, so this one is made current for the rest of the test.
        using var scope = world.MakeCurrent();
        var box = world.Box("Crate", new Vector3(0, 1, 0), Vector3.One);

        // Inside this namespace the short name Physics means the namespace itself, so the class
        // needs its full name.
        Assert.True(Chute.Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Chute.Engine.Physics.Physics.AllLayers, out var hit));
        Assert.Same(box, hit.collider);
        // The crate's top is at 1 + 0.5 = 1.5, and 5 - 1.5 = 3.5.
        Assert.Equal(3.5f, hit.distance, 3);

        // No step follows, so the query must honour the change at once.
        box.enabled = false;
        Assert.False(Chute.Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Chute.Engine.Physics.Physics.AllLayers, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_through_it()
    {
        using var world = TestWorld.Create();
        world.Box("Around", Vector3.Zero, new Vector3(4, 4, 4));
        var below = world.Box("Below", new Vector3(0, -5, 0), Vector3.One);

        // The ray starts at the centre of the surrounding box and must go on to the lower one,
        // whose top is at y = -4.5.
        Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitY, 10f, -1, out var hit));
        Assert.Same(below, hit.collider);
    }

    public enum Shape { Sphere, UprightCapsule, LyingCapsule, ScaledBox, OffsetBox }

    /// <summary>
    /// Tops are at 0.5 for the sphere and the lying capsule, 1 for the upright capsule and the
    /// doubled box, and 1.5 + 0.5 = 2 for the offset box.
    /// </summary>
    [Theory]
    [InlineData(Shape.Sphere, 4.5f)]
    [InlineData(Shape.UprightCapsule, 4f)]
    [InlineData(Shape.LyingCapsule, 4.5f)]
    [InlineData(Shape.ScaledBox, 4f)]
    [InlineData(Shape.OffsetBox, 3f)]
    public void Collider_size_centre_axis_and_object_scale_shape_what_a_ray_meets(Shape shape, float distance)
    {
        using var world = TestWorld.Create();
        var obj = world.CreateObject("Shape");
        switch (shape)
        {
            case Shape.Sphere: obj.AddComponent<SphereCollider>().radius = 0.5f; break;
            case Shape.UprightCapsule: obj.AddComponent<CapsuleCollider>().height = 2f; break;
            case Shape.LyingCapsule:
                var lying = obj.AddComponent<CapsuleCollider>();
                lying.height = 4f;
                // Direction 0 lays the capsule along x.
                lying.direction = 0;
                break;
            case Shape.ScaledBox:
                obj.transform.localScale = new Vector3(2, 2, 2);
                obj.AddComponent<BoxCollider>();
                break;
            case Shape.OffsetBox:
                obj.AddComponent<BoxCollider>().center = new Vector3(0, 1.5f, 0);
                break;
        }

        // Straight down onto the top, and from the side 1.5 units out along x (only the lying capsule reaches there).
        Assert.True(world.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, -1, out var hit));
        Assert.Equal(distance, hit.distance, 2);
        // The lying capsule extends 2 units each way along x; the next widest shape, the scaled
        // box, ends at 1.
        Assert.Equal(shape == Shape.LyingCapsule, world.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, 10f, -1, out _));
    }
}
