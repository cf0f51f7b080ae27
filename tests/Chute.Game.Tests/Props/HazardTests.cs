/*
 * Rides racers into obstacles, ramps and a no-fly zone on the test slide and checks what the
 * contact does to the racer and to the hazard. Each test adds its hazard to the level through
 * WithHazard, takes a racer that nobody steers or drives, and steps frames until the contact shows
 * in the state of either side. Distances have to fit ContactScene: the player starts at 10 and
 * meets hazards placed at 40 or 60, while rival 1 starts at 100 + 40 = 140, ten short of those at
 * 150.
 */
using Chute.Engine.Physics;
using Chute.Game.Content.Levels;
using Chute.Game.Props;
using Chute.Game.Race;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Props;

[Collection(GameCollection.Name)]
public class HazardTests
{
    private static RaceFixture WithHazard(HazardEntry hazard, float playerStart = 10f, Action<LevelFile>? edit = null) =>
        ContactScene.Make(playerStart, l =>
        {
            l.hazards.Add(hazard);
            // Runs after ContactScene.Make has set the rivals' deviation to 0, so a lane given to
            // a rival here is the one that stays.
            edit?.Invoke(l);
        });

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_player_hitting_an_obstacle(bool hitBefore, bool landBoost)
    {
        using var race = WithHazard(new HazardEntry { kind = HazardEntry.Obstacle, distance = 60, lane = 0 });
        var obstacle = race.World.FindObjectOfType<ObstacleControl>()!;
        // Setting the flag by hand turns a row into the repeated-hit case without a first
        // collision having to be ridden.
        obstacle.collided = hitBefore;
        var rider = race.RideUnsteered();
        rider.landBoost = landBoost;
        float speedAtHit = 0;
        // The body turning non-kinematic marks the hit, because collided may be true from the
        // start. StepUntil calls the recorder just before each step, so speedAtHit ends as the
        // speed the rider took into the frame of the hit.
        Assert.True(ContactScene.StepUntil(race, () => !obstacle.obstacleBody!.isKinematic, () => speedAtHit = rider.speed));
        // The hit lands in the physics step, before this frame's ride step adds one frame of acceleration.
        float step = rider.acclearionRate / 60f + 0.01f;
        if (hitBefore)
        {
            // A repeated hit passes on half the speed but no less than minForce, and costs the
            // rider nothing. At speed 20 the obstacle gets 10, or minForce if that is larger.
            Assert.Equal(MathF.Max(speedAtHit * 0.5f, obstacle.minForce), obstacle.currentSpeed, 0.5f);
            Assert.True(rider.speed >= speedAtHit);
        }
        else
        {
            // A first hit passes on speed / 1.25, so 20 gives 16. It also drops the rider to 5,
            // unless landBoost is set, in which case the rider keeps its speed.
            Assert.Equal(speedAtHit / 1.25f, obstacle.currentSpeed, 0.5f);
            if (landBoost) Assert.True(rider.speed >= speedAtHit);
            else Assert.InRange(rider.speed, 5f, 5f + step);
        }
        Assert.True(obstacle.collided);
        Assert.True(System.Numerics.Vector3.Dot(obstacle.obstacleBody!.velocity, rider.transform.forward) > 4f, "knocked ahead");
        Assert.Equal(1, rider.GetComponent<ContactTally>()![ContactKind.Obstacle]);
    }

    [Fact]
    public void A_rival_hitting_a_fresh_obstacle_drops_to_speed_5_even_right_after_a_landing()
    {
        using var race = WithHazard(new HazardEntry { kind = HazardEntry.Obstacle, distance = 150, lane = 0 });
        var obstacle = race.World.FindObjectOfType<ObstacleControl>()!;
        var rival = race.RideRivalUndriven(1);
        rival.landBoost = true;
        Assert.True(ContactScene.StepUntil(race, () => obstacle.collided, maxFrames: 400));
        // landBoost does not spare a rival as it does the player. The upper bound leaves room for
        // one frame of acceleration on top of 5.
        Assert.InRange(rival.speed, 5f, 5f + rival.acclearionRate / 60f + 0.01f);
        Assert.Equal(0f, obstacle.currentSpeed); // only the player's hits set it
    }

    [Fact]
    public void A_knocked_obstacle_rests_again_or_leaves_the_race_within_its_loose_time_and_the_physics_goes_quiet()
    {
        using var race = WithHazard(new HazardEntry { kind = HazardEntry.Obstacle, distance = 60, lane = 0 });
        var obstacle = race.World.FindObjectOfType<ObstacleControl>()!;
        var rider = race.RideUnsteered();
        Assert.True(ContactScene.StepUntil(race, () => obstacle.collided));
        rider.enabled = false;
        bool Done() => obstacle.obstacleBody!.isKinematic || !obstacle.gameObject.activeSelf;
        // The limit is the loose time in frames at 60 a second, with 5 frames to spare.
        Assert.True(ContactScene.StepUntil(race, Done, maxFrames: (int)(RestingBody.LooseSeconds * 60) + 5));
        // An obstacle that has left the race is inactive and need not be back on the resting
        // layer, so only one still in play is checked.
        if (obstacle.gameObject.activeSelf) Assert.Equal(HazardLayers.Resting, obstacle.gameObject.layer);
        Assert.DoesNotContain(race.World.FindObjectsOfType<Rigidbody>(), b => !b.isKinematic);
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(-0.4f, true)]
    [InlineData(0.4f, false)]
    public void A_rival_taking_a_ramp_mirrors_its_lane_before_it_launches(float lane, bool canAiJump)
    {
        using var race = WithHazard(new HazardEntry { kind = HazardEntry.Ramp, distance = 150, lane = lane, ai = canAiJump },
            edit: l => l.racers.rivals[1].deviation = lane);
        var rival = race.RideRivalUndriven(1);
        // The wait ends in two ways: the rival leaves the path, or it passes 170, which is 20
        // beyond the ramp. Both make launched true, so the next assert on onPath is what tells a
        // jump from a ride past.
        bool launched = ContactScene.StepUntil(race, () => !rival.onPath || rival.distanceTravelled > 170, maxFrames: 400);
        Assert.True(launched);
        Assert.Equal(canAiJump, !rival.onPath);
        // A rival that may jump goes from lane 0.4 to -0.4. One that may not keeps 0.4.
        Assert.Equal(canAiJump ? -lane : lane, rival.deviation, 3);
    }

    [Fact]
    public void The_player_taking_a_ramp_is_thrown_off_with_its_normal_launch()
    {
        using var race = WithHazard(new HazardEntry { kind = HazardEntry.Ramp, distance = 60, lane = 0 });
        var rider = race.RideUnsteered();
        Assert.True(ContactScene.StepUntil(race, () => rider.flights > 0));
        Assert.False(rider.onPath);
        Assert.Equal(1, rider.GetComponent<ContactTally>()![ContactKind.Ramp]);
    }

    [Fact]
    public void A_no_fly_zone_holds_a_racer_past_the_rim_on_the_slide_until_it_leaves()
    {
        using var race = WithHazard(new HazardEntry { kind = HazardEntry.NoFly, distance = 40, length = 60 });
        var rider = race.RideUnsteered();
        Assert.True(ContactScene.StepUntil(race, () => rider.distanceTravelled > 50));
        Assert.False(rider.canFly);
        // Far enough out to be thrown off the slide, as the last wait shows once the zone is
        // behind. Until then canFly is false and holds the racer on, still at 95 with the zone
        // reaching from 40 to 100.
        rider.deviation = 0.95f;
        Assert.True(ContactScene.StepUntil(race, () => rider.distanceTravelled > 95));
        Assert.True(rider.onPath);
        Assert.Equal(0, rider.flights);
        Assert.True(ContactScene.StepUntil(race, () => rider.flights > 0), "thrown off once out of the zone");
        Assert.Equal(1, rider.GetComponent<ContactTally>()![ContactKind.NoFlyZone]);
    }
}
