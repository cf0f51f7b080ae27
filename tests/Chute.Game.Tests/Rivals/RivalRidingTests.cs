/*
 * Checks how rivals ride, get thrown off, fly, land, finish and react to temporary effects. Each
 * test builds its own RaceFixture, so no race state passes from one to the next. Most take one
 * rival from RideRivalUndriven, write its deviation (the lane offset, negative on one side and
 * positive on the other) or call an effect on it, then step the race frame by frame and read its
 * public state. Fixed step counts are used where the timing itself is under test, and StepUntil
 * where only the order of events matters.
 */
using System.Numerics;
using Chute.Engine.Paths;
using Chute.Engine.UI;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Rivals;

[Collection(GameCollection.Name)]
public class RivalRidingTests
{
    /// <summary>
    /// Tests the condition before each step, so a condition that already holds costs no frame and
    /// the caller sees the state of the very frame in which it came true. The default cap of 1200
    /// frames is 20 seconds at 60 frames a second; it turns an event that never comes into a
    /// failure instead of a hang.
    /// </summary>
    private static void StepUntil(RaceFixture race, Func<bool> done, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && !done(); i++) race.Step();
        Assert.True(done(), "the condition was not reached");
    }

    [Fact]
    public void A_press_on_a_button_starts_no_rival_and_a_press_elsewhere_starts_them_all_in_the_same_frame()
    {
        using var race = new RaceFixture();
        var canvas = race.World.FindObjectOfType<Canvas>()!;
        UiFactory.CreateButton(canvas.transform, "Shop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        race.Step();
        // ToArray takes the values now. A lazy query would be run again inside the later Equal and
        // compare the distances with themselves.
        var before = race.Rivals.Select(r => r.distanceTravelled).ToArray();

        // The press lands on the 400 wide button in the middle of the canvas, while the later one
        // at 40 is well to its left.
        race.Press(640);
        Assert.All(race.Rivals, r => Assert.False(r.isStart));
        Assert.Equal(before, race.Rivals.Select(r => r.distanceTravelled));
        Assert.All(race.Rivals, r => Assert.False(r.backLight1!.emitting));
        race.Release();

        race.Press(40);
        Assert.All(race.Rivals, r => Assert.True(r.isStart));
        Assert.True(race.Rider.isStart);
        Assert.All(race.Rivals, r => Assert.True(r.backLight1!.emitting && r.backLight2!.emitting));
        // The start flag and the trails are checked right after the press; movement needs some
        // frames to show.
        race.Step(30);
        Assert.All(race.Rivals, r => Assert.True(r.distanceTravelled > r.startDistance));
        Assert.All(race.Rivals, r => Assert.Equal(r.distanceTravelled, r.distance!.distance));
    }

    /// <summary>
    /// Both signs are tried because the threshold applies to the size of the offset: 0.9 stays on
    /// at either rim and 0.905 leaves at either rim.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true)] // the test is strictly greater
    [InlineData(-0.9f, true)]
    [InlineData(0.905f, false)]
    [InlineData(-0.905f, false)]
    public void A_rival_is_thrown_off_only_past_its_threshold(float lane, bool stays)
    {
        using var race = new RaceFixture();
        var rival = race.RideRivalUndriven(0);
        rival.deviation = lane;
        race.Step();
        Assert.Equal(stays, rival.onPath);
        Assert.Equal(!stays, rival.istransation);
        // Fire and spark tell the two outcomes apart: the fire object is active only for a thrown
        // rival, and one that holds on at 0.9 is scraping sparks.
        Assert.Equal(!stays, rival.fire!.gameObject.activeSelf);
        if (stays) Assert.True(rival.spark!.isPlaying);
    }

    [Fact]
    public void A_riding_rival_sits_on_its_lane_banked_by_the_square_of_the_offset_and_slowed_at_the_rim()
    {
        using var race = new RaceFixture();
        var rival = race.RideRivalUndriven(4);
        rival.deviation = 0.6f;
        race.Step(60);
        float before = rival.distanceTravelled;
        race.Step();
        // The slowdown is a sixth of the offset: at 0.6 it is 0.1, so the rival covers 90% of
        // speed times the frame time.
        Assert.Equal(RaceFixture.Dt * rival.speed * (1 - 0.6f / 6f), rival.distanceTravelled - before, 4);
        // The covered distance is one frame behind: after this step it matches the distance
        // travelled before it.
        Assert.Equal(before - rival.startDistance, rival.distanceCovered, 4);
        // Euler angles may come back in the range 0 to 360, so a small negative bank reads as
        // nearly 360 and is brought back below zero. The expected bank is 45 * 0.6 * 0.6 = 16.2
        // degrees.
        float bank = rival.Car.eulerAngles.Z;
        Assert.Equal(45 * 0.36f, bank > 180 ? bank - 360 : bank, 1);
        var centre = race.Path.GetPointAtDistance(rival.distanceTravelled, EndOfPathInstruction.Stop);
        // The root stays on the centre line exactly; the lane offset is carried by the Car child
        // alone.
        Assert.Equal(centre, rival.transform.position);
        // The body stands off the wall along its normal, a little in from the lane's line.
        float side = Vector3.Dot(rival.Car.position - centre, rival.transform.right);
        // With a width of 2 the lane's line is 0.6 from the centre, and the body may stand between
        // 0.35 and 0.61.
        Assert.InRange(side, 0.6f * rival.tobogganWidth * 0.5f - 0.25f, 0.6f * rival.tobogganWidth * 0.5f + 0.01f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void A_throw_carries_the_body_out_over_its_own_rim_up_and_forward_and_the_fire_goes_out_after_3_s(float lane)
    {
        using var race = new RaceFixture();
        var rival = race.RideRivalUndriven(0);
        rival.deviation = lane;
        race.Step(30);
        // The start point has to be read before StartFly, but the axes after it, because StartFly
        // levels the root and the throw is aimed along the levelled axes.
        var from = rival.Car.position;
        rival.StartFly();
        var right = rival.transform.right;
        var forward = rival.Car.forward;
        Assert.Equal(0f, rival.transform.eulerAngles.X, 3);
        Assert.Equal(0f, rival.transform.eulerAngles.Z, 3);
        Assert.True(rival.fire!.gameObject.activeSelf);
        Assert.False(rival.backLight1!.emitting);

        StepUntil(race, () => !rival.istransation);
        // The launch ends where the tween was aimed; the root takes the body's place and falls once in the same frame.
        var aimed = from + (MathF.Sign(lane) * 2 * right + Vector3.UnitY / 1.35f + forward * 6) * rival.ejectionForce;
        // StepUntil returns after the frame that ended the launch, and that frame has already
        // flown on once: forward by one frame of flyingSpeed and down by the capped fall of 0.525.
        var expected = aimed + rival.transform.forward * (RaceFixture.Dt * rival.flyingSpeed) - Vector3.UnitY * 0.525f;
        Assert.True(Vector3.Distance(expected, rival.transform.position) < 0.15f, $"{rival.transform.position} is not {expected}");
        // Once the root has moved to where the body was, the body must be back at its rest offset,
        // or it would be displaced twice.
        Assert.Equal(new Vector3(0, 0, 0.74f), rival.Car.localPosition);
        Assert.Equal(0.525f, rival.fallSpeed);
        Assert.True(rival.fire.gameObject.activeSelf);
        StepUntil(race, () => !rival.fire.gameObject.activeSelf, 120);
        // This clock also counts the 30 riding frames before the throw, about half a second, so a
        // fire of 3 seconds ends near 3.5.
        Assert.InRange(race.World.Time.unscaledTime, 3f, 3.8f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.7f)]
    public void A_rival_off_a_ramp_lands_on_the_centre_line_with_a_landing_boost_and_rides_on(float lane)
    {
        using var race = new RaceFixture();
        var rival = race.RideRivalUndriven(0);
        rival.deviation = lane;
        race.Step(30);
        // Unlike a throw, leaving by a ramp lights no fire, though both take the rival off the
        // path.
        rival.StartFlyRamp();
        Assert.False(rival.onPath);
        Assert.False(rival.fire!.gameObject.activeSelf);
        StepUntil(race, () => !rival.istransation);
        // The first fall of a level starts at the cap.
        Assert.Equal(0.525f, rival.fallSpeed);

        // The boost flag marks the touchdown, so lane, fall speed and covered distance are read in
        // that frame, before the rival rides on and changes them.
        StepUntil(race, () => rival.landBoost);
        Assert.Equal(0f, rival.deviation);
        Assert.Equal(0f, rival.fallSpeed);
        Assert.True(rival.nos!.gameObject.activeSelf);
        Assert.Equal(rival.distanceTravelled - rival.startDistance, rival.distanceCovered);
        // Being back on the path may come later than the boost; if it came in the same frame, this
        // takes no step.
        StepUntil(race, () => rival.onPath);
        Assert.False(rival.istransation);
        Assert.True(rival.backLight1!.emitting);
        float landedAt = rival.distanceTravelled;
        race.Step(10);
        Assert.True(rival.distanceTravelled > landedAt);
        Assert.Equal(0f, rival.deviation);
        var centre = race.Path.GetPointAtDistance(rival.distanceTravelled, EndOfPathInstruction.Stop);
        Assert.Equal(centre, rival.transform.position);

        StepUntil(race, () => !rival.landBoost, 120);
        Assert.False(rival.nos.gameObject.activeSelf);
        // A later flight starts its fall from zero.
        rival.StartFlyRamp();
        StepUntil(race, () => !rival.istransation);
        // One falling frame has passed, so the speed is a single increment, about 0.0017 at 60
        // frames a second, against 0.525 in the first flight.
        Assert.Equal(0.1f * RaceFixture.Dt, rival.fallSpeed, 5);
    }

    [Fact]
    public void A_finished_rival_past_its_stop_is_pulled_back_to_it_and_eases_to_the_centre()
    {
        using var race = new RaceFixture();
        var rival = race.RideRivalUndriven(1);
        rival.deviation = 0.5f;
        race.Step(30);
        rival.isfinish = true;
        // Puts the stop 3 units behind the rival, as if it had overshot.
        rival.finishDistanceTravelled = rival.distanceTravelled - 3;
        race.Step();
        Assert.Equal(rival.finishDistanceTravelled, rival.distanceTravelled);
        // Each frame keeps 1 - 4.5 * Dt of the offset. At 60 frames a second that is 0.925, so 0.5
        // becomes 0.4625 here and is under 0.0001 after the next 120 frames.
        Assert.Equal(0.5f * (1 - 4.5f * RaceFixture.Dt), rival.deviation, 5);
        race.Step(120);
        Assert.Equal(rival.finishDistanceTravelled, rival.distanceTravelled);
        Assert.InRange(rival.deviation, 0f, 0.01f);
    }

    [Fact]
    public void Overlapping_speed_factors_add_up_and_are_restored_exactly()
    {
        using var race = new RaceFixture();
        var rival = race.RideRivalUndriven(2);
        // Each factor adds only its excess over 1, so together they give 1 + 0.3 + 0.7 = 2, where
        // a product would give 2.21. Ending one takes off its own share and leaves the other's.
        rival.ApplyTempMultiplicator(1.3f, 0.5f);
        rival.ApplyTempMultiplicator(1.7f, 1f);
        race.Step();
        Assert.Equal(2f, rival.speedMultiplicator, 5);
        Assert.True(rival.nos!.gameObject.activeSelf);
        // 41 frames, about 0.68 s, are past the first factor's 0.5 s but inside the second's 1 s;
        // 30 more pass that as well.
        race.Step(40);
        Assert.Equal(1.7f, rival.speedMultiplicator, 5);
        race.Step(30);
        Assert.Equal(1f, rival.speedMultiplicator, 5);
        // The flame stays on for the duration and 0.4 s more after the speed is back.
        Assert.True(rival.nos.gameObject.activeSelf);
        race.Step(90);
        Assert.False(rival.nos.gameObject.activeSelf);
        Assert.False(rival.dropspark!.isPlaying);
    }

    [Theory]
    [InlineData(0.4f, 0.5f, 0.4f)]
    [InlineData(-0.3f, 0.2f, -0.3f)]
    [InlineData(0.4f, 0f, 0f)] // an empty push changes nothing
    public void A_push_shifts_the_lane_by_its_amount_over_its_duration(float modification, float duration, float shift)
    {
        using var race = new RaceFixture();
        var rival = race.RideRivalUndriven(4);
        rival.ApplyTempDeviation(modification, duration);
        // Ten frames beyond the duration let the push finish; with a duration of zero they are the
        // whole run.
        race.Step((int)(duration * 60) + 10);
        // The push is spread over whole physics steps, so it may run one step long.
        Assert.Equal(shift, rival.deviation, 0.035f);
        Assert.False(rival.dropspark!.isPlaying);
    }

    [Fact]
    public void A_push_past_the_threshold_throws_the_rival_off_and_a_steering_stop_holds_the_driver_back()
    {
        using var race = new RaceFixture();
        var rival = race.RideRivalUndriven(4);
        // The stop holds back only the driver's steering. The push still moves the lane, which is
        // why the rival can leave the slide while the stop is running.
        rival.ApplyDeviationStop(0.5f);
        rival.ApplyTempDeviation(1.2f, 0.3f);
        race.Step();
        Assert.False(rival.deviationModifAuthorization);
        StepUntil(race, () => !rival.onPath, 60);
        Assert.True(rival.deviation > rival.ejectionThresold);
        // The push needs some 0.2 s to pass the threshold, so another half second takes the clock
        // beyond the 0.5 s stop.
        race.Step(30);
        Assert.True(rival.deviationModifAuthorization);
    }
}
