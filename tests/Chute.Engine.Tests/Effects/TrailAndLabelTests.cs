/*
 * Checks the trail's point history and the label's turn toward the camera. Move shifts a transform
 * and then steps the world, so an emitting trail samples the new position in that frame; points
 * expire after trail.time, need minVertexDistance between them and live in a ring of limited
 * capacity. Index 0 is the oldest point and PointCount - 1 the newest.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Effects;

public class TrailAndLabelTests
{
    private static TrailRenderer MovingTrail(World world)
    {
        var trail = world.AddObject<TrailRenderer>("trail");
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        return trail;
    }

    private static void Move(World world, Transform t, int frames, float stepZ)
    {
        for (int i = 0; i < frames; i++)
        {
            t.position += new Vector3(0f, 0f, stepZ);
            world.Step(TestWorld.Dt);
        }
    }

    [Fact]
    public void An_emitting_trail_records_its_path_and_a_stopped_one_records_nothing_while_its_points_fade()
    {
        using var world = TestWorld.Create();
        var trail = MovingTrail(world);
        Move(world, trail.transform, 10, 1f);
        // Positions 1 to 10 are recorded, one a frame; the starting point at 0 is not, since no
        // step ran there.
        Assert.Equal(10, trail.PointCount);
        Assert.Equal(10f, trail.GetPoint(trail.PointCount - 1).position.Z, 4);
        Assert.True(trail.GetAge(0) > trail.GetAge(trail.PointCount - 1));

        trail.emitting = false;
        Move(world, trail.transform, 5, 1f);
        // Points may already be expiring, so the count has just an upper bound; the newest stays
        // at 10 although the object has gone on to 15.
        Assert.True(trail.PointCount <= 10);
        Assert.Equal(10f, trail.GetPoint(trail.PointCount - 1).position.Z, 4);

        Move(world, trail.transform, 30, 1f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Points_closer_than_the_min_vertex_distance_are_skipped_and_a_full_ring_drops_the_oldest()
    {
        using var world = TestWorld.Create();
        var trail = MovingTrail(world);
        trail.time = 100f;
        trail.capacity = 4;

        // The first step records z = 0.01 and the tenth ends at 0.10, which is 0.09 away and under
        // the 0.1 minimum.
        Move(world, trail.transform, 10, 0.01f);
        Assert.Equal(1, trail.PointCount);

        Move(world, trail.transform, 10, 1f);
        Assert.Equal(4, trail.PointCount);
        // Oldest to newest holds even after the ring has wrapped: the four kept points are at
        // about 7.1, 8.1, 9.1 and 10.1.
        Assert.True(trail.GetPoint(0).position.Z < trail.GetPoint(3).position.Z);
        Assert.Equal(trail.transform.position.Z, trail.GetPoint(3).position.Z, 4);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Trail_width_and_colour_run_from_head_to_tail()
    {
        using var world = TestWorld.Create();
        var trail = MovingTrail(world);
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        trail.colorGradient = ColorGradient.Linear(Color.Red, Color.Blue);

        Assert.Equal(0.5f, trail.GetWidth(0.5f), 4);
        Assert.Equal(Color.Red, trail.GetColor(0f));
        Assert.Equal(Color.Blue, trail.GetColor(1f));
    }

    [Fact]
    public void A_world_label_turns_its_front_to_the_camera()
    {
        using var world = TestWorld.Create();
        var label = world.AddObject<TextLabel3D>("place");
        label.text = "1st";
        label.transform.position = new Vector3(5f, 0f, 0f);
        label.offset = new Vector3(0f, 1f, 0f);

        var rotation = label.FacingRotation(new Vector3(5f, 1f, -10f), Vector3.UnitY);

        Assert.Equal(new Vector3(5f, 1f, 0f), label.AnchorPosition);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // The label's +z points away from the camera, along the line of sight from z = -10 toward
        // the anchor at z = 0.
        Assert.Equal(1f, forward.Z, 4);
        label.faceCamera = false;
        Assert.Equal(label.transform.rotation, label.FacingRotation(Vector3.Zero, Vector3.UnitY));
    }
}
