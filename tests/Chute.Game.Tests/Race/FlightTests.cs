/*
 * Follows a racer through flight: leaving the slide, rising, falling, landing and the short boost
 * afterwards. A flight begins either by dragging the racer past the rim or by calling StartFly
 * directly. From then on onPath is false until the landing, and istransation is true only for the
 * rising phase, so the tests use these two flags to find the moment to assert. StepUntil does the
 * waiting where the length of a phase is not fixed in advance.
 */
namespace Chute.Game.Tests.Race;

[Collection(GameCollection.Name)]
public class FlightTests
{
    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. After
    /// 1200 frames (20 s) the loop gives up and the assertion fails, which keeps a flight that
    /// never lands from hanging the run.
    /// </summary>
    private static void StepUntil(RaceFixture race, Func<bool> done, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && !done(); i++) race.Step();
        Assert.True(done(), "the condition was not reached");
    }

    [Fact]
    public void Steering_past_the_rim_throws_the_racer_off_it_glides_lands_with_a_boost_and_settles_back_to_50()
    {
        using var race = new RaceFixture(maxSpeed: 50);
        var rider = race.Rider;
        race.Press(400);
        race.Step(120); // up to speed
        // Drags 20 pixels further each frame until the racer leaves the slide; the limit of 2000
        // ends the loop after 80 frames if it never does.
        for (int x = 400; rider.onPath && x < 2000; x += 20) race.DragTo(x);
        Assert.False(rider.onPath);
        Assert.True(rider.istransation);
        Assert.True(rider.WingLeft!.activeSelf && rider.WingRight!.activeSelf);
        Assert.Equal(1, race.World.Vibration.Count);
        race.Release();

        StepUntil(race, () => rider.onPath);
        Assert.Equal(60f, rider.speed);
        Assert.Equal(60f, rider.MaxSpeed);
        Assert.True(rider.landBoost);
        Assert.InRange(MathF.Abs(rider.deviation), 0f, 0.75f);
        // The steering target must take over the landing lane, or the next steering update would
        // pull the racer toward its lane from before the flight.
        Assert.Equal(rider.deviation, race.Player.targetDeviation);
        Assert.False(rider.WingLeft.activeSelf);
        Assert.True(race.World.Vibration.Count >= 2);
        float landedAt = race.World.Time.unscaledTime;

        // The landing boost is timed in unscaled time, so the wait reads that clock instead of
        // counting frames, with a frame to spare past the 1.5 s.
        StepUntil(race, () => race.World.Time.unscaledTime - landedAt >= 1.5f + RaceFixture.Dt);
        race.Step();
        Assert.False(rider.landBoost);
        Assert.Equal(50f, rider.MaxSpeed);
        Assert.Equal(50f, rider.speed);
        Assert.Equal(1, rider.flights);
    }

    [Fact]
    public void The_first_fall_of_a_level_starts_at_the_cap_and_a_fall_after_a_landing_starts_from_zero()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        race.Step(60);
        rider.StartFly();
        // The rise ends in the routine stage; the same frame's rider step already falls once.
        StepUntil(race, () => !rider.istransation);
        // One fall step from zero would give only 0.002, so 0.525 shows that the speed began at
        // the cap and was held there.
        Assert.Equal(0.525f, rider.fallSpeed);

        StepUntil(race, () => rider.onPath);
        Assert.Equal(0f, rider.fallSpeed);
        race.Step(5);
        rider.StartFly();
        StepUntil(race, () => !rider.istransation);
        // The landing reset the fall speed, so a single step leaves just 0.1 * 0.02 = 0.002.
        Assert.Equal(0.1f * 0.02f, rider.fallSpeed, 5);
    }

    [Fact]
    public void A_super_boosting_racer_cannot_be_thrown_off()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        // Only the flag is set, without the boost's speed or effects, so it alone must be what
        // blocks StartFly.
        rider.isSuperBoosting = true;
        rider.StartFly();
        race.Step();
        Assert.True(rider.onPath);
        Assert.Equal(0, race.World.Vibration.Count);
        Assert.False(rider.WingLeft!.activeSelf);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0.75f)]
    [InlineData(-10f, -0.75f)]
    [InlineData(2f, 2f * 0.77f / 4.15f)]
    public void The_landing_lane_follows_the_body_offset_up_to_0_75(float offsetRight, float expected)
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        race.Step(10);
        var p = race.Path.GetPointAtDistance(rider.distanceTravelled, rider.endOfPathInstruction);
        rider.Car.position = p + rider.transform.right * offsetRight;
        rider.Car.rotation = rider.transform.rotation;
        Assert.Equal(expected, rider.LandDeviation(), 3);
    }

    [Fact]
    public void In_the_rising_phase_a_drag_turns_the_root_but_leaves_the_body_tilt_alone()
    {
        using var race = new RaceFixture();
        var rider = race.Rider;
        race.Press(600);
        race.Step(30);
        rider.StartFly();
        race.Step(22); // past the 0.35 s steering lock, still rising
        Assert.True(rider.istransation);
        float yaw = rider.transform.eulerAngles.Y;
        race.DragTo(660);
        Assert.NotEqual(yaw, rider.transform.eulerAngles.Y);
        Assert.Equal(0f, race.Player.targetRotation);
    }
}
