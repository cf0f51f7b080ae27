/*
 * Checks that WaypointSteering turns player input into lane changes on the path and into turning
 * in flight. Hand stands in for the input devices: a test changes its fields, and the world's next
 * poll copies them into the input state. Ride sets up a RiderScene with the steering attached and
 * one frame already run, and each test disposes that scene itself.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Tracks;

[Collection(GameCollection.Name)]
public class WaypointSteeringTests
{
    /// <summary>A hand on the controls: a steering value (keys or stick) and a mouse button held at a place.</summary>
    private sealed class Hand : IInputSource
    {
        public float axis;
        public bool held;
        public Vector2 at = new(640, 360);

        public void Poll(InputState input)
        {
            input.SetPointer(held, at);
            input.SteerAxis = axis;
        }
    }

    /// <summary>
    /// Segments of 100 keep the rider on the first one: two seconds at speed 10 cover only 20.
    /// </summary>
    private static readonly Vector3[] Long = [new(0, 0, 0), new(0, 0, 100), new(0, 0, 200), new(0, 0, 300)];

    private static (RiderScene scene, WaypointSteering steering, Hand hand) Ride()
    {
        var scene = new RiderScene(Long, r =>
        {
            r.speed = 10;
            r.ejectionThresold = 0.9f;
            r.ejectionForce = 2f;
            // No falling keeps a thrown rider in the air, so the flight test is not cut short by a
            // landing.
            r.fallSpeed = 0;
            r.flyingSpeed = 5;
        });
        var hand = new Hand();
        scene.World.InputSource = hand;
        var steering = scene.Rider.gameObject.AddComponent<WaypointSteering>();
        scene.Step();
        return (scene, steering, hand);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    [InlineData(false, -1f)]
    public void A_held_key_or_a_drag_moves_the_lane_its_way_until_the_rider_is_thrown_off(bool key, float side)
    {
        var (scene, _, hand) = Ride();
        using var _ = scene;
        // The loop stops at the throw, or after two seconds if none comes, which the final
        // assertion then reports.
        for (int frame = 0; frame < 120 && scene.Rider.onPath; frame++)
        {
            if (key) hand.axis = side;
            else
            {
                hand.held = true;
                // The pointer must keep moving to count as a drag, so it shifts 3 pixels each
                // frame.
                hand.at += new Vector2(side * 3f, 0);
            }
            scene.Step();
            if (frame == 10) Assert.Equal(side, MathF.Sign(scene.Rider.deviation));
        }
        Assert.False(scene.Rider.onPath, "past the rim, the rider flies");
    }

    [Fact]
    public void Let_go_the_lane_drifts_back_to_the_middle()
    {
        var (scene, steering, hand) = Ride();
        using var _ = scene;
        hand.axis = 1;
        scene.Step(15);
        float wide = scene.Rider.deviation;
        Assert.True(wide > 0.3f);
        hand.axis = 0;
        scene.Step(60);
        // The lower bound of 0 means the lane may return to the middle but not swing past it.
        Assert.InRange(scene.Rider.deviation, 0f, wide * 0.5f);
        Assert.Equal(steering.targetDeviation, scene.Rider.deviation);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void In_flight_the_same_controls_turn_the_rider(float side)
    {
        var (scene, _, hand) = Ride();
        using var _ = scene;
        scene.Rider.StartFly();
        hand.axis = side;
        scene.Step(20);
        Assert.False(scene.Rider.onPath);
        // DeltaAngle gives a signed turn, so a yaw of 350 reads as -10 and matches steering to the
        // negative side.
        Assert.Equal(side, MathF.Sign(Mathf.DeltaAngle(0, scene.Rider.transform.eulerAngles.Y)));
    }
}
