/*
 * Checks how the AI component drives rival racers: the wait before the start, lane changes, speed
 * corrections against the player's distance, recovery from the air, the time after a finish, and
 * the random choice of skin. Most tests take a running race from StartedRace, place player and
 * rival, and force a single decision through DecideAt. They then read the driver's targets and the
 * rival's distance one frame later, so the expected ranges often leave room for one frame of
 * travel. The skin test builds its own races from a made-up catalogue and reads the result back
 * from the model names.
 */
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Game.Content.Skins;
using Chute.Game.Race;
using Chute.Game.Rivals;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Rivals;

/// <summary>
/// Sharing a collection makes xUnit run these tests one after another with the other classes in it,
/// not in parallel.
/// </summary>
[Collection(GameCollection.Name)]
public class DriverTests
{
    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no step, and gives up
    /// after maxFrames instead of hanging.
    /// </summary>
    private static void StepUntil(RaceFixture race, Func<bool> done, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && !done(); i++) race.Step();
        // Asked once more after the loop, so a condition met by the very last frame still counts.
        Assert.True(done(), "the condition was not reached");
    }

    /// <summary>Starts the race, then sets both distances and makes the driver of rival 0 decide in the next frame.</summary>
    private static (AIPathFollower rival, AI driver) DecideAt(RaceFixture race, float playerDistance, float rivalDistance)
    {
        var rival = race.Rivals[0];
        var driver = rival.GetComponent<AI>()!;
        race.Rider.distanceTravelled = playerDistance;
        rival.distanceTravelled = rivalDistance;
        // A timer of 1 against a duration of 0 makes the decision due at once. Both distances must
        // be in place before the step, because the decision compares them.
        driver._timer = 1;
        driver._currentDeviationDuration = 0;
        race.Step();
        return (rival, driver);
    }

    /// <summary>
    /// A press and release start the race, and ten frames get it under way. The caller owns the
    /// fixture and must dispose it.
    /// </summary>
    private static RaceFixture StartedRace()
    {
        var race = new RaceFixture();
        race.Press();
        race.Release();
        race.Step(10);
        return race;
    }

    [Fact]
    public void Rivals_wait_with_their_top_speed_sinking_then_change_lanes_inside_the_margin_and_keep_their_speed_near_their_own()
    {
        using var race = new RaceFixture(finishLine: false);
        var drivers = race.Rivals.Select(r => r.GetComponent<AI>()!).ToArray();
        // Nothing has been pressed yet, so these frames show the rivals waiting.
        race.Step(60);
        // Before the first decision the target speed is 0.
        Assert.All(race.Rivals, r => Assert.True(r.MaxSpeed < 1));
        Assert.All(drivers, d => Assert.Equal(d._movements.ejectionThresold - d._marginFromEjection, d._maxDeviation));

        race.Press();
        race.Release();
        var widest = new float[race.Rivals.Count];
        // Checked frame by frame, since a rival that left the slide or its margin for a moment
        // could be back by the end.
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            race.Step();
            for (int i = 0; i < race.Rivals.Count; i++)
            {
                var r = race.Rivals[i];
                Assert.True(r.onPath, $"{r.name} left the slide at frame {frame}");
                Assert.InRange(MathF.Abs(r.deviation), 0f, drivers[i]._maxDeviation);
                // Measured from the start lane in the level data, so a rival that merely holds an
                // off-centre lane scores nothing.
                widest[i] = MathF.Max(widest[i], MathF.Abs(r.deviation - race.Level.racers.rivals[i].deviation));
                // The first 61 frames are skipped while the top speed climbs from near 0. After
                // that, an own speed of 48 allows 45 to 58: the slowed target at one end, the
                // catch-up target at the other.
                if (frame > 60) Assert.InRange(r.MaxSpeed, drivers[i].initMaxSpeed - 3, drivers[i].initMaxSpeed + 10);
            }
        }
        Assert.All(widest, w => Assert.True(w > 0.2f, "a rival kept its start lane"));
        Assert.All(drivers, d => Assert.Equal(48f, d.initMaxSpeed));
    }

    /// <summary>
    /// With the player at 200, a gap of 30 leaves the rival at 170, while 30.5 moves it from 169.5
    /// to between 171 and 180.
    /// </summary>
    [Theory]
    [InlineData(30f, false)] // the test is strictly greater
    [InlineData(30.5f, true)]
    [InlineData(80f, true)]
    public void A_rival_too_far_behind_is_moved_up_behind_the_player_with_more_speed(float gap, bool moved)
    {
        using var race = StartedRace();
        var (rival, driver) = DecideAt(race, 200, 200 - gap);
        // The most a rival is expected to ride in the deciding frame, taken at a speed of 60.
        float advance = RaceFixture.Dt * 60;
        if (moved)
        {
            Assert.InRange(rival.distanceTravelled, 200 - 29f, 200 - 20f + advance);
            Assert.Equal(driver.initMaxSpeed + 10, driver._targetMaxSpeed);
        }
        else
        {
            Assert.InRange(rival.distanceTravelled, 200 - gap, 200 - gap + advance);
            Assert.InRange(driver._targetMaxSpeed, driver.initMaxSpeed - 1, driver.initMaxSpeed + 1);
        }
        // Reset at the decision, then counted on for this frame.
        Assert.Equal(RaceFixture.Dt, driver._timer, 5);
    }

    /// <summary>
    /// A lead of 16 lowers the target from 48 to 45, while 15 leaves it within 1 of the rival's own
    /// speed. The case of -10 is a rival slightly behind, which is neither slowed nor moved up.
    /// </summary>
    [Theory]
    [InlineData(16f, true)]
    [InlineData(15f, false)] // the test is strictly greater
    [InlineData(-10f, false)]
    public void A_rival_too_far_ahead_is_slowed(float lead, bool slowed)
    {
        using var race = StartedRace();
        var (rival, driver) = DecideAt(race, 200, 200 + lead);
        if (slowed) Assert.Equal(driver.initMaxSpeed - 3, driver._targetMaxSpeed);
        else Assert.InRange(driver._targetMaxSpeed, driver.initMaxSpeed - 1, driver.initMaxSpeed + 1);
        // Slowed or not, the decision also picks a lane inside the margin and the time until the
        // next one.
        Assert.InRange(driver._targetDeviation, -driver._maxDeviation, driver._maxDeviation);
        Assert.InRange(driver._currentDeviationDuration, driver.deviationChangeTimeRange.X, driver.deviationChangeTimeRange.Y);
        Assert.True(rival.distanceTravelled >= 200 + lead, "a rival ahead is never moved back on the slide");
    }

    /// <summary>
    /// Distance counts in both directions here: with the player at 300, a rival at 381 or at 219
    /// ends up between 271 and 280, while one at 379 stays where it is.
    /// </summary>
    [Theory]
    [InlineData(81f, true)]
    [InlineData(-81f, true)]
    [InlineData(79f, false)]
    public void A_rival_lost_in_the_air_far_from_the_player_is_pulled_back_behind_and_landed_on_the_centre_line(float lead, bool pulled)
    {
        using var race = StartedRace();
        var rival = race.Rivals[0];
        var driver = rival.GetComponent<AI>()!;
        // The driver is switched off so that it cannot steer the rival back from the edge before
        // it leaves the slide.
        driver.enabled = false;
        rival.deviation = 0.95f;
        StepUntil(race, () => !rival.onPath);
        // Awaited only after the rival is off the path; asked earlier, a flag not yet set would
        // end the wait at once.
        StepUntil(race, () => !rival.istransation);
        driver.enabled = true;
        // Read only now, because the player kept riding while the rival went over the edge.
        float player = race.Rider.distanceTravelled;
        (rival, driver) = DecideAt(race, player, player + lead);
        Assert.Equal(RaceFixture.Dt, driver._timer, 5);
        if (pulled)
        {
            Assert.InRange(rival.distanceTravelled, player - 29, player - 20);
            // The covered distance has to follow the jump, or it would disagree with the new place
            // on the slide.
            Assert.Equal(rival.distanceTravelled - rival.startDistance, rival.distanceCovered);
            Assert.Equal(0f, rival.deviation);
            Assert.True(rival.landBoost);
            Assert.False(rival.fire!.gameObject.activeSelf);
            Assert.Equal(driver.initMaxSpeed + 10, driver._targetMaxSpeed);
            StepUntil(race, () => rival.onPath, 10);
            Assert.True(rival.deviation == 0 || MathF.Abs(rival.deviation) < 0.1f);
        }
        else
        {
            // An exact match: a rival in the air gains no distance in this frame.
            Assert.Equal(player + lead, rival.distanceTravelled);
            Assert.False(rival.onPath);
        }
    }

    [Fact]
    public void After_the_player_finishes_a_rival_is_kept_130_to_139_behind_and_holds_its_lane()
    {
        using var race = StartedRace();
        // Set by hand, so the race need not be ridden to its end. Ten behind would otherwise be
        // close enough to be left alone.
        race.Rider.isfinish = true;
        var rival = race.Rivals[0];
        rival.deviation = 0.4f;
        float player = race.Rider.distanceTravelled;
        var (_, driver) = DecideAt(race, player, player - 10);
        Assert.InRange(rival.distanceTravelled, player - 139, player - 130 + 1);
        Assert.Equal(0.4f, rival.deviation);
        // Every later decision repeats it, wherever the rival has got to.
        float afterFirst = rival.distanceTravelled;
        // Half a second brings the next decision within the 60 frames allowed. Riding only adds
        // distance, so a value below the first one shows that the rival was placed again.
        driver._currentDeviationDuration = 0.5f;
        StepUntil(race, () => rival.distanceTravelled < afterFirst, 60);
        Assert.Equal(0.4f, rival.deviation);
    }

    /// <summary>
    /// The driver's target reaches the full 0.3, but the rival rests a little short of it. With a
    /// Dt of 1/60, the factor is 1 - 0.075, which gives 0.2775.
    /// </summary>
    [Fact]
    public void A_finished_rival_settles_in_its_finish_lane_scaled_by_the_riders_own_easing()
    {
        using var race = StartedRace();
        var rival = race.Rivals[1];
        var driver = rival.GetComponent<AI>()!;
        rival.isfinish = true;
        rival.finishDistanceTravelled = rival.distanceTravelled + 50;
        driver.finishDeviation = 0.3f;
        race.Step(300);
        Assert.Equal(0.3f, driver._targetDeviation, 0.0005f);
        Assert.Equal(0.3f * (1 - 4.5f * RaceFixture.Dt), rival.deviation, 0.0005f);
    }

    [Fact]
    public void A_steering_stop_holds_the_timer_at_zero_and_freezes_the_lane()
    {
        using var race = StartedRace();
        var rival = race.Rivals[2];
        var driver = rival.GetComponent<AI>()!;
        rival.ApplyDeviationStop(1f);
        // Two frames let the stop take hold before the lane is noted for comparison.
        race.Step(2);
        float lane = rival.deviation;
        race.Step(30);
        Assert.Equal(0f, driver._timer);
        Assert.Equal(lane, rival.deviation);
        // Together with the 32 frames before, this outlasts the one-second stop, so the timer must
        // be counting again.
        race.Step(40);
        Assert.True(driver._timer > 0);
    }

    /// <summary>
    /// The number in each name is the skin's index, which ShownSkin parses back.
    /// </summary>
    private static SkinModeTable Catalogue(int count)
    {
        var table = new SkinModeTable();
        for (int i = 0; i < count; i++) table.skinsInfos.Add(new SkinModeInfo { name = "Skin " + i });
        return table;
    }

    private static SceneObject BuildModel(Transform container, string name)
    {
        var model = container.gameObject.CreateChild(name);
        model.CreateChild("PlayerPos");
        return model;
    }

    /// <summary>
    /// Returns the index of the one active model, and fails if a second is active. With none active
    /// it returns -1, which the caller's range check rejects.
    /// </summary>
    private static int ShownSkin(AIPathFollower rival)
    {
        var container = rival.Car.gameObject.GetComponentInChildren<Devida>()!.transform.GetChild(0);
        int shown = -1;
        foreach (var model in container.Children)
        {
            if (!model.gameObject.activeSelf) continue;
            Assert.Equal(-1, shown);
            shown = int.Parse(model.name["Skin ".Length..]);
        }
        return shown;
    }

    [Theory]
    [InlineData(0, 25, 1)]
    [InlineData(1, 25, 1)] // the first level dresses every rival in the first skin
    [InlineData(3, 25, 3)]
    [InlineData(24, 25, 20)] // from scene 20 on, the first 20
    [InlineData(20, 14, 14)] // a short catalogue is never read past its end
    public void A_rival_wears_a_random_skin_from_the_front_of_the_catalogue(int sceneIndex, int catalogue, int bound)
    {
        var seen = new HashSet<int>();
        // One race yields only a few draws, so eight seeds are pooled to show their spread.
        for (int seed = 0; seed < 8; seed++)
        {
            using var race = new RaceFixture(sceneIndex: sceneIndex, skins: Catalogue(catalogue), buildSkin: BuildModel, seed: seed);
            foreach (var rival in race.Rivals)
            {
                int shown = ShownSkin(rival);
                Assert.InRange(shown, 0, bound - 1);
                seen.Add(shown);
            }
            Assert.Equal(race.Rivals.Count, race.Log.Entries.Count(e => e.Level == LogLevel.Info && e.Message == AI.SkinLog));
        }
        // The draws spread over the front of the list.
        Assert.True(seen.Count >= Math.Min(bound, 3), $"only {seen.Count} skins drawn");
    }
}
