/*
 * Rides racers in a RaceFixture scene and checks the timed effects on them: super boosts,
 * temporary multipliers and lane shifts, spin-outs and dead stops. A test starts a racer with
 * RideUnsteered or RideRivalUndriven, which switch off its steering or driver so the test's own
 * values hold, applies an effect and steps frames of 1/60 s past its end. Durations in seconds
 * therefore become frame counts with a small margin. Three tests measure memory instead: they run
 * the effects once to warm up and then require a further run to allocate nothing.
 */
using Chute.Engine.Logging;
using Chute.Game.Core;
using Chute.Game.Race;
using Chute.Game.Rivals;

namespace Chute.Game.Tests.Race;

[Collection(GameCollection.Name)]
public class BoostTests
{
    [Fact]
    public void A_super_boost_raises_the_top_speed_two_and_a_half_fold_for_six_seconds_and_a_second_one_is_ignored()
    {
        // Six seconds at boost speed run past the test slide's finish line, which would slow the racer down.
        using var race = new RaceFixture(maxSpeed: 50, finishLine: false);
        var rider = race.RideUnsteered();
        rider.acclearionRate = 20;
        // Three seconds of riding bring the racer up to speed before the boost.
        race.Step(180);
        rider.ActivateSuperBoost();
        // Called while the first boost runs, this must change nothing: a second factor of 2.5
        // would give a top speed of 312.5, and a restarted timer could outlast the end check
        // below.
        rider.ActivateSuperBoost();
        Assert.Equal(125f, rider.MaxSpeed);
        Assert.Equal(50f, rider.acclearionRate);
        Assert.False(rider.canFly);
        Assert.True(GameManager.Instance!.motionBlurEffect!.enabled);
        // 358 frames stop just short of six seconds (360), and the three after them end just past
        // it, at 361. Within those few frames the speed drops from above 100 to exactly 50, so it
        // is cut to the top speed and not eased down.
        race.Step(6 * 60 - 2);
        Assert.True(rider.isSuperBoosting);
        Assert.True(rider.speed > 100f);
        race.Step(3);
        Assert.False(rider.isSuperBoosting);
        Assert.Equal(50f, rider.MaxSpeed);
        Assert.Equal(50f, rider.speed);
        Assert.True(rider.canFly);
        Assert.False(GameManager.Instance.motionBlurEffect.enabled);
    }

    [Fact]
    public void With_speed_lines_and_blur_switched_off_a_super_boost_shows_neither()
    {
        using var race = new RaceFixture(maxSpeed: 50, finishLine: false);
        var rider = race.RideUnsteered();
        GameSettings.Of(race.World).SetSpeedLines(false);
        race.Step(10);
        rider.ActivateSuperBoost();
        race.Step();
        Assert.True(rider.isSuperBoosting);
        Assert.False(rider.warpEffect!.gameObject.activeSelf);
        // The blur component is still enabled during the boost. The setting shows in the camera's
        // MotionBlurIntensity, so that value, and not the flag, tells whether blur is seen.
        Assert.True(GameManager.Instance!.motionBlurEffect!.enabled);
        Assert.Equal(0f, race.World.Cameras.MotionBlurIntensity);
    }

    [Fact]
    public void A_temporary_multiplier_lasts_its_duration_and_its_effects_stay_on_0_4_s_longer()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        rider.ApplyTempMultiplicator(1.5f, 1f);
        Assert.Equal(1.5f, rider.speedMultiplicator);
        Assert.True(rider.nos!.gameObject.activeSelf);
        // One frame past the multiplier's duration of one second.
        race.Step(61);
        Assert.Equal(1f, rider.speedMultiplicator, 4);
        // At 141 frames (2.35 s) the effect object is still on, and at 151 (2.52 s) it is off, so
        // it outlives the one-second multiplier by roughly 1.4 s.
        race.Step(80);
        Assert.True(rider.nos.gameObject.activeSelf);
        race.Step(10);
        Assert.False(rider.nos.gameObject.activeSelf);
    }

    [Fact]
    public void Bump_effects_on_the_player_and_a_rival_allocate_nothing_once_each_has_run()
    {
        using var race = new RaceFixture(finishLine: false);
        var rider = race.RideUnsteered();
        var rival = race.RideRivalUndriven(0);

        // What a back bump and a side bump start on both racers, shake included, run to their end.
        void Bumps()
        {
            rider.ApplyTempMultiplicator(1.2f, 0.2f);
            rider.ApplyTempDeviation(0.01f, 0.1f);
            rider.ApplyDeviationStop(0.1f);
            rival.ApplyTempMultiplicator(1.2f, 0.2f);
            rival.ApplyTempDeviation(-0.01f, 0.1f);
            rival.ApplyDeviationStop(0.1f);
            // 45 frames are 0.75 s, well past the longest duration asked for above, 0.2 s.
            race.Step(45);
        }

        // The first pass takes the one-time costs, such as just-in-time compilation, which would
        // otherwise count in the measurement.
        Bumps();
        Assert.Equal(0, TestWorld.FewestBytesAllocated(Bumps));
        Assert.Equal(1f, rider.speedMultiplicator, 4);
        Assert.True(rider.deviationModifAuthorization);
        // The pattern also passes for a rival that has no nos at all.
        Assert.False(rival.nos is { } nos && nos.gameObject.activeSelf);
    }

    [Fact]
    public void Bumps_stacked_four_deep_on_a_racer_never_bumped_before_allocate_nothing() =>
        Assert.Equal(0, TestWorld.FewestBytesOverFreshRuns(PileupOnAFreshRacer));

    /// <summary>
    /// Returns the bytes that a pile-up on a not yet bumped rival allocates. A call builds its own
    /// race, because a racer from an earlier run would no longer be fresh.
    /// </summary>
    private static long PileupOnAFreshRacer()
    {
        using var race = new RaceFixture(finishLine: false);
        var warm = race.RideRivalUndriven(0);
        var fresh = race.RideRivalUndriven(1);

        // A racer in a pack is bumped again before the last bump has run out.
        void Pileup(AIPathFollower rival)
        {
            // No step lies between the rounds, so four bumps of three effects overlap before the
            // 45 frames let them run out.
            for (int i = 0; i < 4; i++)
            {
                rival.ApplyTempMultiplicator(1.1f, 0.2f);
                rival.ApplyTempDeviation(0.01f, 0.1f);
                rival.ApplyDeviationStop(0.1f);
            }
            race.Step(45);
        }

        // Bumping a different rival first keeps one-time costs out of the measurement while
        // leaving the other one untouched.
        Pileup(warm);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Pileup(fresh);
        // Read before the asserts, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1f, fresh.speedMultiplicator, 4);
        Assert.True(fresh.deviationModifAuthorization);
        return allocated;
    }

    [Fact]
    public void Spin_outs_and_dead_stops_allocate_nothing_once_each_has_run()
    {
        using var race = new RaceFixture(finishLine: false);
        var rider = race.RideUnsteered();
        var rival = race.RideRivalUndriven(0);

        // A spin-out (a third of a second of turns, then a fresh start half a second later) and a dead stop, on both.
        void Hazards()
        {
            rider.SpinAndReverse(10f, 0.3f);
            rival.SpinAndReverse(10f, 0.3f);
            // 60 frames cover the 0.3 s of turns and the half-second wait, 48 frames together. The
            // 30 frames further down cover the 0.3 s hold of a dead stop, so both racers are
            // riding again when a pass ends.
            race.Step(60);
            rider.LowSpeedDown(40f);
            rival.LowSpeedDown(40f);
            race.Step(30);
        }

        Hazards();
        Assert.Equal(0, TestWorld.FewestBytesAllocated(Hazards));
        Assert.True(rider.isStart && !rider.isOutControl);
        Assert.True(rival.isStart && !rival.isOutControl);
    }

    [Fact]
    public void A_multiplier_below_one_is_not_restored_and_says_so()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        rider.ApplyTempMultiplicator(0.5f, 1f);
        // 65 frames go past the one-second duration and 0.5 still stands, so a slowdown given this
        // way does not end with its time. The log check matches literal text and breaks if that
        // message changes.
        race.Step(65);
        Assert.Equal(0.5f, rider.speedMultiplicator);
        Assert.True(race.Log.Contains(LogLevel.Info, "xiaoyu 1"));
    }

    /// <summary>
    /// Given one second, the lane moves by the full 0.5. With a duration of zero there is no time
    /// to shift in, so the 0.3 has no effect and the lane stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.3f, 0f, 0f)]
    public void A_temporary_shift_moves_the_lane_by_its_amount_over_its_duration(float modification, float duration, float expected)
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        rider.ApplyTempDeviation(modification, duration);
        race.Step(80);
        // The shift is made in whole physics steps, so it may overshoot by one step's share.
        Assert.InRange(rider.deviation, expected, expected + 0.011f);
        Assert.True(rider.deviationModifAuthorization);
        Assert.False(rider.dropspark!.isPlaying);
    }

    [Fact]
    public void A_spin_out_slides_back_no_further_than_the_start_and_restarts_from_rest_with_the_standard_top_speed()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        // Five units from the start is less than the slide back would cover, so the distance has
        // to stop at 0 instead of turning negative.
        rider.distanceTravelled = 5f;
        rider.SpinAndReverse(10, 2);
        Assert.True(rider.isOutControl);
        Assert.Equal(0f, rider.MaxSpeed);
        // 125 frames outlast the two-second spin (120 frames), and the 40 that follow cover the
        // wait before the restart, when the top speed goes from 0 back to 50.
        race.Step(125);
        Assert.Equal(0f, rider.distanceTravelled);
        Assert.True(race.Log.Contains(LogLevel.Info, PathFollower.ReverseDoneLog));
        race.Step(40);
        Assert.False(rider.isOutControl);
        Assert.True(rider.isStart);
        Assert.Equal(50f, rider.MaxSpeed);
    }

    [Fact]
    public void A_dead_stop_holds_the_racer_for_0_3_s_then_starts_it_again_from_zero()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        race.Step(60);
        float d = rider.distanceTravelled;
        rider.LowSpeedDown(40);
        // At 15 frames (0.25 s) the racer is still held at the same distance, and five frames
        // later (0.33 s) the hold is over.
        race.Step(15);
        Assert.False(rider.isStart);
        Assert.Equal(d, rider.distanceTravelled, 3);
        race.Step(5);
        Assert.True(rider.isStart);
        Assert.Equal(1f, rider.speedMultiplicator);
        // A speed this low shows a start from rest and not a return to the speed reached in the
        // first second of riding.
        Assert.True(rider.speed < 2f);
    }
}
