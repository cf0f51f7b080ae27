/*
 * Checks how a racer rides the slide: start and acceleration, the body's place and bank for a
 * given lane, the limits where sparks and ejection begin, and the progress kept along the path.
 * Most tests take the racer from RideUnsteered and write deviation, speed or distanceTravelled
 * directly, then step a few frames and compare the result with the race path or with SlideProfile.
 * Deviation is the lane across the slide: zero is the middle, and positive values lie to the
 * right.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Race;

[Collection(GameCollection.Name)]
public class PathRidingTests
{
    [Fact]
    public void A_racer_waits_at_its_start_then_a_press_starts_it_and_it_accelerates_to_its_top_speed()
    {
        using var race = new RaceFixture();
        var rider = race.Rider;
        race.Step(30);
        Assert.False(rider.isStart);
        Assert.Equal(10f, rider.distanceTravelled);
        Assert.Equal(5f, rider.speed);
        Assert.True(Vector3.Distance(rider.transform.position, race.Path.GetPointAtDistance(10f)) < 1e-3f);

        race.Press();
        Assert.True(rider.isStart);
        race.Step(180);
        Assert.Equal(50f, rider.speed);
        // A loose lower bound of 85. Speeding up covers about 62 units in 2.25 s and the rest of
        // the three seconds adds about 37, so the racer really gets to around 109.
        Assert.True(rider.distanceTravelled > 10f + 50f * 1.5f);
        Assert.Equal(rider.distanceTravelled, rider.distance!.distance);
    }

    [Fact]
    public void On_the_centre_line_the_body_sits_on_the_floor_below_the_curve_unbanked()
    {
        using var race = new RaceFixture();
        race.Press();
        // Releases on the input itself, without the extra frame that race.Release() would step.
        race.Input.Release();
        race.Step(30);
        var rider = race.Rider;
        var onCurve = race.Path.GetPointAtDistance(rider.distanceTravelled, EndOfPathInstruction.Stop);
        var body = rider.Car.position;
        var profile = new SlideProfile(rider.tobogganWidth);
        // Height(0) is the floor in the middle of the slide relative to the curve, so the sum is
        // the world height on which the body should rest.
        Assert.True(MathF.Abs(body.Y - (onCurve.Y + profile.Height(0))) < 0.05f, $"body at {body.Y}, floor at {onCurve.Y + profile.Height(0)}");
        Assert.True(new Vector2(body.X - onCurve.X, body.Z - onCurve.Z).Length() < 0.05f);
        Assert.Equal(0f, EulerAngles.FromQuaternion(rider.Car.rotation).Z, 1);
    }

    [Fact]
    public void Progress_per_frame_shrinks_with_the_height_on_the_wall()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        // Speed and top speed are set together so that acceleration cannot change the speed during
        // the measured frame.
        rider.speed = rider.MaxSpeed = 30f;
        rider.deviation = 0.6f;
        float before = rider.distanceTravelled;
        race.Step();
        // At a lane of 0.6 the factor is 1 - 0.6 / 6 = 0.9, so a frame at speed 30 advances 0.45
        // instead of 0.5.
        Assert.Equal(RaceFixture.Dt * 30f * (1 - 0.6f / 6f), rider.distanceTravelled - before, 3);
    }

    [Fact]
    public void A_rider_on_the_right_wall_sits_right_of_the_curve_banked_and_higher()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        rider.deviation = 0.8f;
        race.Step(5);
        var onCurve = race.Path.GetPointAtDistance(rider.distanceTravelled, EndOfPathInstruction.Stop);
        // The sideways offset is measured along the racer's own right axis, which keeps the check
        // valid wherever the path turns.
        float lateral = Vector3.Dot(rider.Car.position - onCurve, rider.transform.right);
        // The surface normal on the right wall leans inward, so the lift moves the body a little toward the middle.
        Assert.InRange(lateral, 0.8f * 2.5f - 0.4f, 0.8f * 2.5f + 0.1f);
        Assert.True(rider.Car.position.Y > onCurve.Y + new SlideProfile(5).Height(0) + 0.8f);
        // The bank grows with the square of the lane: 45 * 0.64 = 28.8 degrees.
        Assert.Equal(45f * 0.8f * 0.8f, EulerAngles.FromQuaternion(rider.Car.rotation).Z, 0);
    }

    [Theory]
    [InlineData(0.48f, 10f, 0.035f)]
    [InlineData(0.49f, 35f, 0.18f)]
    [InlineData(-0.6f, 35f, 0.18f)]
    public void The_waiting_pose_banks_a_side_lane_by_a_step_past_0_48(float deviation, float bankPerUnit, float lift)
    {
        using var race = new RaceFixture(deviation: deviation);
        race.Step(2);
        float bank = EulerAngles.FromQuaternion(race.Rider.Car.rotation).Z;
        Assert.Equal(EulerAngles.Wrap360(bankPerUnit * deviation), bank, 0);
        Assert.Equal(lift, race.Rider.offsetFromGround);
    }

    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.61f, true)]
    public void Rim_sparks_need_more_than_0_6(float deviation, bool sparks)
    {
        using var race = new RaceFixture();
        race.RideUnsteered().deviation = deviation;
        race.Step(2);
        Assert.Equal(sparks, race.Rider.spark!.isPlaying);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(0.91f, false)]
    public void Riding_exactly_at_the_threshold_keeps_the_racer_on_the_slide(float deviation, bool onPath)
    {
        // The threshold and the first lane are the same float, so the comparison is an exact tie,
        // and a tie must not eject.
        using var race = new RaceFixture(ejection: 0.9f);
        race.RideUnsteered().deviation = deviation;
        race.Step(2);
        Assert.Equal(onPath, race.Rider.onPath);
    }

    [Fact]
    public void After_the_finish_the_distance_never_passes_the_stop_and_a_racer_beyond_it_is_pulled_back()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        rider.isfinish = true;
        rider.finishDistanceTravelled = 40f;
        // Puts the racer 15 units beyond its stop. One frame must bring it back to 40, and two
        // more seconds of riding must not move it from there.
        rider.distanceTravelled = 55f;
        race.Step();
        Assert.Equal(40f, rider.distanceTravelled);
        race.Step(120);
        Assert.Equal(40f, rider.distanceTravelled);
    }

    [Fact]
    public void The_look_at_target_slides_toward_the_climbed_wall_with_its_y_and_z_held_at_zero()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        // Starts with a y and z other than zero, so the zeros below prove that the ride overwrites
        // them.
        rider.CameraLookAt!.localPosition = new Vector3(0, 3, 4);
        rider.deviation = 0.3f;
        race.Step();
        // A lane of 0.3 is too small to shift the target, so x stays exactly zero.
        Assert.Equal(new Vector3(0, 0, 0), rider.CameraLookAt.localPosition);
        rider.deviation = 0.8f;
        // The target eases sideways, so it gets four seconds to settle at 1.35 * 0.8 = 1.08.
        race.Step(240);
        Assert.Equal(1.35f * 0.8f, rider.CameraLookAt.localPosition.X, 2);
        Assert.Equal(0f, rider.CameraLookAt.localPosition.Y);
        Assert.Equal(0f, rider.CameraLookAt.localPosition.Z);
    }

    [Fact]
    public void A_racer_out_of_control_keeps_its_progress_record()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        race.Step(30);
        float recorded = rider.distance!.distance;
        rider.isOutControl = true;
        // Moves the racer without moving its record. While it is in control the two are equal; out
        // of control the record has to keep the earlier value.
        rider.distanceTravelled += 25f;
        race.Step(10);
        Assert.Equal(recorded, rider.distance.distance);
    }

    [Fact]
    public void A_lowered_top_speed_cuts_the_speed_on_the_next_started_frame()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        rider.speed = 60f;
        rider.MaxSpeed = 50f;
        race.Step();
        // The excess of 10 is gone after a single frame, so the speed is cut to the limit and not
        // braked down to it.
        Assert.Equal(50f, rider.speed);
    }
}
