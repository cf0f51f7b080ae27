/*
 * Drives a Movements rider along short hand-written paths and checks how it advances, is thrown
 * off, lands, parks and takes temporary changes of speed or lane. RiderScene builds the world,
 * makes it current, fills TobogganGenerator.TotalPath and adds the rider; each test then steps
 * whole frames of a sixtieth of a second and reads the rider's public state. Most tests step once
 * before they disturb the rider, so it has already run a frame on its path. Dispose the scene
 * after each test, since it holds both the world and its current scope.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Tracks;

/// <summary>
/// A flat floor on the track layer and one waypoint rider on a path laid out by each test, stepped at a fixed
/// frame time with no steering.
/// </summary>
internal sealed class RiderScene : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The order matters: the world is made current and the path filled before the rider is added,
    /// and tune runs last so that a test's values override the starting ones.
    /// </summary>
    public RiderScene(IEnumerable<Vector3> path, Action<Movements>? tune = null, bool floor = true)
    {
        World = TestWorld.WithScene(w =>
        {
            if (floor)
            {
                var ground = w.CreateObject("Floor");
                ground.layer = 9;
                var box = ground.AddComponent<BoxCollider>();
                // A box 2 high centred at -1 puts the floor's top at y = 0, the height the landing
                // and settling tests rely on.
                box.center = new Vector3(0, -1f, 0);
                box.size = new Vector3(400, 2, 400);
            }
        });
        Scope = World.MakeCurrent();
        TobogganGenerator.TotalPath.AddRange(path);
        var root = World.CreateObject("Rider");
        Parent = World.CreateObject("Track");
        root.transform.SetParent(Parent.transform, false);
        Rider = root.AddComponent<Movements>();
        // An empty path has no first point, so the rider starts from zero instead of indexing out
        // of range.
        Rider.posOnPath = TobogganGenerator.TotalPath.Count > 0 ? TobogganGenerator.TotalPath[0] : Vector3.Zero;
        tune?.Invoke(Rider);
    }

    public World World { get; }
    public Movements Rider { get; }
    public SceneObject Parent { get; }
    private World.CurrentScope Scope { get; }

    public void Step(int frames = 1) => World.Step(frames, Dt);

    public void Dispose()
    {
        // The current scope is released while its world still exists.
        Scope.Dispose();
        World.Dispose();
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because TotalPath and Movements.Moving are reached through their types, not through a rider.
/// </summary>
[Collection(GameCollection.Name)]
public class WaypointRiderTests
{
    private static readonly Vector3[] Straight = [new(0, 0, 0), new(0, 0, 1), new(0, 0, 10), new(0, 0, 20)];

    [Fact]
    public void The_point_advances_until_its_projection_reaches_the_segment_end_then_only_the_waypoint_moves_and_the_overshoot_carries()
    {
        // 0.6 units a frame on a first segment 1 long.
        using var scene = new RiderScene(Straight, r => r.speed = 36f);
        scene.Step();
        Assert.Equal(0.6f, scene.Rider.posOnPath.Z, 4);
        scene.Step();
        Assert.Equal(1.2f, scene.Rider.posOnPath.Z, 4);
        Assert.Equal(0, scene.Rider.actualWaypoint);

        // At 1.2 the point is past the segment's end at 1, so this frame is spent on changing
        // waypoint; the extra 0.2 is kept and the next frame goes on to 1.8.
        scene.Step();
        Assert.Equal(1, scene.Rider.actualWaypoint);
        Assert.Equal(2, scene.Rider.nextWaypoint);
        Assert.Equal(1.2f, scene.Rider.posOnPath.Z, 4);

        scene.Step();
        Assert.Equal(1.8f, scene.Rider.posOnPath.Z, 4);
    }

    [Fact]
    public void A_segment_of_two_equal_points_is_passed_on_the_same_frame_without_an_advance()
    {
        using var scene = new RiderScene([new(0, 0, 0), new(0, 0, 0), new(0, 0, 10), new(0, 0, 20)], r => r.speed = 6f);
        // The zero-length segment costs this one frame, which moves the waypoint but not the
        // point; the next advances 6 / 60 = 0.1.
        scene.Step();
        Assert.Equal(1, scene.Rider.actualWaypoint);
        Assert.Equal(Vector3.Zero, scene.Rider.posOnPath);
        scene.Step();
        Assert.Equal(0.1f, scene.Rider.posOnPath.Z, 4);
    }

    [Fact]
    public void With_moving_off_the_rider_stays_put_on_the_path_but_settles_onto_the_ground_and_turns()
    {
        using var scene = new RiderScene([new(0, 0.5f, 0), new(10, 0.5f, 0), new(20, 0.5f, 0)], r =>
        {
            r.speed = 10f;
            r.moveHardness = 30f;
            r.rotationHardness = 30f;
        });
        scene.Step();
        Movements.Moving = false;
        // Lifted to 3 above a path at 0.5, the rider must end at 0, which shows that it settles on
        // the floor and not at path height.
        scene.Rider.transform.position = new Vector3(0, 3f, 0);
        var start = scene.Rider.posOnPath;
        scene.Step(30);
        Assert.Equal(start, scene.Rider.posOnPath);
        Assert.Equal(0f, scene.Rider.transform.position.Y, 1);
        Assert.True(scene.Rider.transform.forward.X > 0.99f, "turned toward the segment, along +x");
    }

    /// <summary>
    /// The comparison is strict and ignores the sign: 0.5 against 0.5 stays on, while 0.51 and
    /// -0.51 are both thrown.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.51f, 0.5f, true)]
    [InlineData(-0.51f, 0.5f, true)]
    public void The_rider_is_thrown_off_only_when_its_lane_passes_the_threshold(float deviation, float threshold, bool thrown)
    {
        using var scene = new RiderScene(Straight, r =>
        {
            r.deviation = deviation;
            r.ejectionThresold = threshold;
            r.ejectionForce = 2f;
        });
        scene.Step();
        Assert.Equal(!thrown, scene.Rider.onPath);
    }

    [Theory]
    [InlineData(0.6f, 1f)]
    [InlineData(-0.6f, -1f)]
    public void A_throw_drops_the_pitch_and_jumps_up_and_out_to_the_side_it_rode_out_on(float deviation, float side)
    {
        using var scene = new RiderScene(Straight, r =>
        {
            r.deviation = deviation;
            r.ejectionThresold = 0.5f;
            r.ejectionForce = 2f;
        });
        scene.Step();
        // The step has already thrown the rider off, 0.6 being over 0.5, so onPath is restored and
        // a known pose set before StartFly is called directly.
        scene.Rider.onPath = true;
        scene.Rider.transform.SetPositionAndRotation(new Vector3(0, 5, 0), EulerAngles.ToQuaternion(20f, 0f, 0f));
        scene.Rider.StartFly();
        // DeltaAngle treats 360 as 0, so either way of writing a level pitch passes.
        Assert.Equal(0f, Mathf.DeltaAngle(0, scene.Rider.transform.eulerAngles.X), 3);
        // A force of 2 adds 2 to the height, 5 to 7, and 2 sideways with the sign of the lane.
        Assert.Equal(new Vector3(2 * side, 7, 0), scene.Rider.transform.position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_flight_ends_on_touching_the_ground_at_the_nearest_path_point()
    {
        Vector3[] path = [new(0, 0.5f, 0), new(0, 0.5f, 10), new(0, 0.5f, 20), new(0, 0.5f, 30), new(0, 0.5f, 40)];
        using var scene = new RiderScene(path, r =>
        {
            // With both speeds at zero the rider drops straight down at z = 21, nearest to the
            // point at 20, and posOnPath stays exactly on that point after landing.
            r.speed = 0;
            r.flyingSpeed = 0;
            r.fallSpeed = 0.1f;
        });
        scene.Step();
        scene.Rider.StartFly();
        scene.Rider.transform.position = new Vector3(3, 2f, 21);
        scene.Step(30);
        Assert.True(scene.Rider.onPath);
        Assert.Equal(2, scene.Rider.actualWaypoint);
        Assert.Equal(path[2], scene.Rider.posOnPath);
    }

    [Fact]
    public void No_ground_below_keeps_the_rider_flying()
    {
        using var scene = new RiderScene(Straight, r => r.fallSpeed = 0.1f, floor: false);
        scene.Step();
        scene.Rider.StartFly();
        scene.Step(20);
        Assert.False(scene.Rider.onPath);
        // This is well below y = 0, where a floor would have ended the flight.
        Assert.True(scene.Rider.transform.position.Y < -1.5f);
    }

    [Fact]
    public void The_rider_is_parked_at_the_last_point_under_a_new_object_and_stops()
    {
        using var scene = new RiderScene([new(0, 0.5f, 0), new(0, 0.5f, 1), new(0, 0.5f, 2)], r => r.speed = 30f);
        bool parked = false;
        scene.Rider.Parked += _ => parked = true;
        // At half a unit a frame the 2-long path takes four frames, leaving room for those that
        // only change waypoint.
        scene.Step(10);
        Assert.True(parked);
        Assert.False(scene.Rider.enabled);
        Assert.Equal(2, scene.Rider.actualWaypoint);
        // Parking puts a new holder between the rider and its old parent; only its z scale may be
        // stretched.
        var holder = scene.Rider.transform.parent!;
        Assert.Same(scene.Parent.transform, holder.parent);
        Assert.InRange(holder.localScale.Z, 1f, 1.2f);
        Assert.Equal(1f, holder.localScale.X);
        var frozen = scene.Rider.posOnPath;
        scene.Step(5);
        Assert.Equal(frozen, scene.Rider.posOnPath);
    }

    [Fact]
    public void A_rider_that_lands_nearest_the_last_point_stays_there_and_is_never_parked()
    {
        Vector3[] path = [new(0, 0.5f, 0), new(0, 0.5f, 10), new(0, 0.5f, 20)];
        using var scene = new RiderScene(path, r =>
        {
            r.flyingSpeed = 0;
            r.fallSpeed = 0.1f;
        });
        scene.Step();
        scene.Rider.StartFly();
        // z = 25 lies beyond the last point at 20, so landing picks index 2 directly. Parking
        // belongs to riding into the end, so the rider stays enabled under its first parent.
        scene.Rider.transform.position = new Vector3(0, 1.5f, 25);
        scene.Step(60);
        Assert.True(scene.Rider.onPath);
        Assert.Equal(2, scene.Rider.actualWaypoint);
        Assert.True(scene.Rider.enabled);
        Assert.Same(scene.Parent.transform, scene.Rider.transform.parent);
    }

    [Fact]
    public void A_path_of_one_point_leaves_the_rider_where_it_is_but_keeps_the_lane_record()
    {
        using var scene = new RiderScene([new(0, 0.5f, 0)], r => r.speed = 10f);
        scene.Rider.transform.position = new Vector3(1, 2, 3);
        scene.Rider.deviation = 0.4f;
        scene.Step(3);
        Assert.Equal(new Vector3(1, 2, 3), scene.Rider.transform.position);
        Assert.Equal(0.4f, scene.Rider._lastDeviation);
        // The lane has not changed since the previous frame, so its rate of change is back to zero
        // even though the path has no segment to ride.
        Assert.Equal(0f, scene.Rider.absDeviationAcceleration);
    }

    [Fact]
    public void Overlapping_speed_routines_add_their_shares_and_both_end()
    {
        using var scene = new RiderScene(Straight);
        scene.Step();
        scene.Rider.ApplyTempMultiplicator(1.5f, 0.5f);
        scene.Rider.ApplyTempMultiplicator(2f, 1f);
        // Each routine adds its factor less one: 1 + 0.5 + 1 = 2.5, where multiplying would give
        // 3. The shorter one has ended by 0.7 s, leaving 2, and the longer by 1.2 s, leaving 1.
        scene.Step(6);
        Assert.Equal(2.5f, scene.Rider.speedMultiplicator, 4);
        scene.Step(36);
        Assert.Equal(2f, scene.Rider.speedMultiplicator, 4);
        scene.Step(30);
        Assert.Equal(1f, scene.Rider.speedMultiplicator, 4);
    }

    [Theory]
    [InlineData(1f, 0.1f, 1f)]
    [InlineData(-0.5f, 0.2f, -0.5f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.5f, -1f, 0f)]
    public void A_temporary_lane_shift_moves_the_lane_in_whole_physics_steps(float modification, float duration, float expected)
    {
        // The high threshold keeps a shift of up to 1.2 from throwing the rider off.
        using var scene = new RiderScene(Straight, r => r.ejectionThresold = 5f);
        scene.Step();
        scene.Rider.ApplyTempDeviation(modification, duration);
        scene.Step(30);
        // Whole steps of 0.02 s: the last one may carry the lane a step's share past the asked-for change.
        float share = duration > 0 ? MathF.Abs(modification) * 0.02f / duration : 0f;
        Assert.InRange(MathF.Abs(scene.Rider.deviation), MathF.Abs(expected) - 1e-4f, MathF.Abs(expected) + share + 1e-4f);
        Assert.Equal(MathF.Sign(expected), MathF.Sign(scene.Rider.deviation));
        Assert.True(scene.Rider.deviationModifAuthorization);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Points within the tolerance count as equal, and equal values must share a hash, so one
    /// constant serves them all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
