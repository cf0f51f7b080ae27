/*
 * Checks what the finish line hands to each arriving racer and what the player's arrival does to
 * the race. `FinishRace` wraps a `RaceFixture` whose rivals are `StandInRival` objects that merely
 * record their arrival. `RivalCrosses` puts a rival's collider on the line, while `PlayerCrosses`
 * rides the real racer over it. Both raise the same arrival count, so the order of these calls in
 * a test decides which lane, run-out speed and slot each racer gets.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Logging;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Game.Content.Levels;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Rivals;

public sealed class FinishTests
{
    /// <summary>A rival reduced to what the finish line hands it: it records its arrival and rides nowhere.</summary>
    private sealed class StandInRival : Component, IFinishingRider
    {
        public PathCreator? racePath;
        /// <summary>
        /// A count and not a flag, so that a second arrival of the same rival would show up in a
        /// test.
        /// </summary>
        public int arrivals;
        public float lane, stopDistance, runOutSpeed;

        public PathCreator? FinishPath => racePath;
        public bool HasFinished => arrivals > 0;

        public void Arrive(float lane, float stopDistance, float runOutSpeed)
        {
            arrivals++;
            (this.lane, this.stopDistance, this.runOutSpeed) = (lane, stopDistance, runOutSpeed);
        }
    }

    /// <summary>The small race with stand-in rivals far off the slide, the level's own end panel and its slots spread past the line.</summary>
    private sealed class FinishRace : IDisposable
    {
        /// <summary>
        /// Rivals and slots are handed to the fixture as callbacks because they have to be in place
        /// while the scene is built. The lookups that follow need the finished scene.
        /// </summary>
        public FinishRace(int rivals = 5, int slots = 6)
        {
            Race = new RaceFixture(
                addToScene: w =>
                {
                    for (int i = 0; i < rivals; i++) AddRival(w, i);
                },
                editLevel: level => level.finish.slots = SlotsPastTheLine(level, slots));
            Finish = Race.World.FindObjectOfType<Finish>()!;
            Panel = GameCanvasControl.Instance!.gameOverPanelControl!;
            Rivals = Race.World.FindObjectsOfType<StandInRival>();
            Ranking = Race.World.Find(RaceManager.ObjectName)!.GetComponent<RaceManager>()!;
            foreach (var r in Rivals) r.racePath = Race.Rider.racePath;
            // The line's position expressed as a distance along the path, the unit in which riders
            // and slots are compared.
            LineDistance = Race.Path.GetClosestDistanceAlongPath(Finish.finishLineWayPoints[0].position);
        }

        public RaceFixture Race { get; }
        public Finish Finish { get; }
        public GameOverPanelControl Panel { get; }
        public StandInRival[] Rivals { get; }
        public RaceManager Ranking { get; }
        public float LineDistance { get; }
        /// <summary>
        /// Read from the preferences at each access, so a test can compare the value before and
        /// after an arrival.
        /// </summary>
        public int Level => Race.World.Prefs.GetInt(Constants.CurrentLevel);

        private static void AddRival(World w, int i)
        {
            var root = w.CreateObject("Rival " + i);
            // Far to the side and 20 apart, so no collider touches the slide or another rival
            // until a test moves it.
            root.transform.position = new Vector3(1000 + 20 * i, 0, 0);
            root.AddComponent<StandInRival>();
            // Must be created before the place label: `RivalCrosses` reaches the collider as the
            // first child of the first child.
            var body = root.CreateChild("Car");
            var counter = root.AddComponent<DistanceCounter>();
            counter.distance = 1 + i;
            counter.text = root.CreateChild("PlaceLabel").AddComponent<TextLabel3D>();
            var collider = body.CreateChild("AiCollider");
            collider.tag = "Ai";
            collider.layer = RacerBuilder.RacerLayer;
            var box = collider.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1.3f, 1f, 2.2f);
            // Kinematic, so the collider stays where a test puts it and does not fall or get
            // pushed away.
            collider.AddComponent<Rigidbody>().isKinematic = true;
        }

        /// <summary>Slots one after another between the two finish markers, so each arrival has its own stopping distance.</summary>
        private static List<float[]> SlotsPastTheLine(LevelFile level, int count)
        {
            var a = LevelVectorsOf(level.finish.markers[0]);
            var b = LevelVectorsOf(level.finish.markers[1]);
            var slots = new List<float[]>();
            for (int i = 0; i < count; i++)
            {
                // Slot 0 lies at 0.3 of the way between the markers and slot 5 at 0.8, on
                // alternating sides. `Lerp` does not clamp, so from the ninth slot on they would
                // lie beyond the second marker.
                var p = Vector3.Lerp(a, b, 0.3f + 0.1f * i) + new Vector3(i % 2 == 0 ? 1 : -1, 0.5f, 0);
                slots.Add([p.X, p.Y, p.Z]);
            }
            return slots;
        }

        private static Vector3 LevelVectorsOf(float[] v) => new(v[0], v[1], v[2]);

        /// <summary>Drops rival <paramref name="i"/> onto the line and lets the physics see it.</summary>
        public void RivalCrosses(int i)
        {
            // Moves the collider alone. The rival's root and its distance record stay put, so an
            // arrival has no influence on the ranking.
            Rivals[i].transform.GetChild(0).GetChild(0).position = Finish.transform.position + new Vector3(0, 1, 0);
            Race.Step(3);
        }

        /// <summary>Rides the player's racer, unsteered, from just before the line until it has crossed.</summary>
        public PathFollower PlayerCrosses()
        {
            var rider = Race.RideUnsteered();
            // Starting 6 before the line at full speed brings the crossing within the 120 frames
            // allowed. The loop stops in the frame the arrival is noticed, so callers see the
            // state right after it.
            rider.distanceTravelled = LineDistance - 6;
            rider.speed = rider.MaxSpeed;
            for (int frame = 0; frame < 120 && !rider.isfinish; frame++) Race.Step();
            Assert.True(rider.isfinish, "the player's racer did not arrive");
            return rider;
        }

        public void Dispose() => Race.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void The_nth_arrival_gets_its_lane_run_out_speed_and_slot_and_the_level_completes(int rivalsAhead)
    {
        using var f = new FinishRace();
        int levelBefore = f.Level;
        for (int i = 0; i < rivalsAhead; i++) f.RivalCrosses(i);
        for (int i = 0; i < rivalsAhead; i++)
        {
            // Arrivals count from 1 and slots from 0. Odd arrivals get lane 0.3 and even ones
            // -0.3, and each runs out 3 slower than the one before: 37, 34, 31.
            int arrival = i + 1;
            Assert.Equal(1, f.Rivals[i].arrivals);
            Assert.Equal(arrival % 2 == 1 ? 0.3f : -0.3f, f.Rivals[i].lane);
            Assert.Equal(40 - 3 * arrival, f.Rivals[i].runOutSpeed);
            Assert.Equal(f.Race.Path.GetClosestDistanceAlongPath(f.Finish.finishLineFinishPositions[i].position), f.Rivals[i].stopDistance, 3);
        }
        // Only the first arrival celebrates: let the rivals' celebration end before the player comes in.
        f.Finish.finishParticle!.Stop();
        f.Finish.finishParticle.Clear();

        var rider = f.PlayerCrosses();

        // The player counts as one more arrival. With five rivals ahead it is the sixth: lane
        // -0.3, speed 22 and the last of the six slots.
        int n = rivalsAhead + 1;
        Assert.Equal(n, f.Finish.playerCount);
        Assert.Equal(n % 2 == 1 ? 0.3f : -0.3f, f.Race.Player.finishDeviation);
        Assert.Equal(40 - 3 * n, rider.MaxSpeed);
        // The racer crosses at its old top speed, so lowering `MaxSpeed` is not enough; its
        // current speed has to come down too.
        Assert.True(rider.speed <= rider.MaxSpeed);
        float slot = f.Race.Path.GetClosestDistanceAlongPath(f.Finish.finishLineFinishPositions[n - 1].position);
        Assert.Equal(slot, rider.finishDistanceTravelled, 3);
        Assert.Equal(n == 1, f.Finish.finishParticle.isPlaying);
        Assert.Equal(levelBefore + 1, f.Level);
        // The place is the distance ranking's, not the arrival order: the stand-ins' records stayed behind the player.
        Assert.Equal(1, rider.distance!.rank);

        // It rolls on to its slot and stops there.
        f.Race.Step(180);
        Assert.Equal(slot, rider.distanceTravelled, 3);
        Assert.Equal(slot, rider.distance.distance, 3);
    }

    [Fact]
    public void Slots_lie_one_after_another_so_later_arrivals_stop_further_on()
    {
        using var f = new FinishRace();
        for (int i = 0; i < 5; i++) f.RivalCrosses(i);
        // Strictly greater, so two arrivals sharing a slot would fail here.
        for (int i = 1; i < 5; i++) Assert.True(f.Rivals[i].stopDistance > f.Rivals[i - 1].stopDistance);
        Assert.All(f.Rivals, r => Assert.True(r.stopDistance > f.LineDistance));
    }

    [Fact]
    public void The_players_arrival_ends_the_race_once()
    {
        using var f = new FinishRace();
        // Half speed makes game time and real time drift apart; at normal speed the test could not
        // tell which of them the panel delay uses.
        f.Race.World.Time.timeScale = 0.5f;
        int levelBefore = f.Level;

        var rider = f.PlayerCrosses();
        float arrivedAt = f.Race.World.Time.unscaledTime;

        Assert.False(f.Ranking.canSort);
        Assert.Equal(1, f.Race.World.Vibration.Count);
        Assert.False(rider.warpEffect!.gameObject.activeSelf);
        Assert.True(f.Race.Player.PlayerAnimcontroller!.DancePlayer!.activeSelf);
        Assert.Equal(levelBefore + 1, f.Level);

        // The panel comes 3 s later in real time, though the game runs at half speed.
        while (f.Race.World.Time.unscaledTime < arrivedAt + Finish.PanelDelay - 0.1f) f.Race.Step();
        // -1 marks a panel that has not appeared. The loop above stops 0.1 s short of the delay,
        // and the 12 frames below carry the race past it.
        Assert.Equal(-1f, f.Panel.appearedAtRealTime);
        f.Race.Step(12);
        Assert.InRange(f.Panel.appearedAtRealTime - arrivedAt, Finish.PanelDelay - 0.01f, Finish.PanelDelay + 0.05f);
        var cam = f.Race.World.FindObjectOfType<CameraManagement>()!;
        Assert.Equal(CameraManagement.FinishOffset, cam.followStage!.m_FollowOffset);

        // Riding on and back over the line does not arrive again: the racer's collider is off.
        rider.finishDistanceTravelled = rider.distanceTravelled = f.LineDistance - 3;
        f.Race.Step(120);
        Assert.Equal(1, f.Finish.playerCount);
        Assert.Equal(levelBefore + 1, f.Level);
        Assert.Equal(1, f.Race.World.Vibration.Count);
    }

    [Fact]
    public void Rivals_arriving_after_the_player_take_the_next_slots_but_no_longer_change_the_places()
    {
        using var f = new FinishRace(rivals: 2);
        var rider = f.PlayerCrosses();
        Assert.Equal(1, rider.distance!.rank);
        // Taken before the distances change, to be compared after both rivals have come in.
        var rivalRanks = Array.ConvertAll(f.Rivals, r => r.GetComponent<DistanceCounter>()!.rank);

        // Both records now lie far ahead of the player, so a ranking that still ran would drop the
        // player to third.
        foreach (var r in f.Rivals) r.GetComponent<DistanceCounter>()!.distance = f.LineDistance + 500;
        f.RivalCrosses(0);
        f.RivalCrosses(1);
        f.Race.Step(10);

        // The player was arrival 1, so the rivals are 2 and 3: 40 - 6 = 34 and 40 - 9 = 31.
        Assert.Equal((-0.3f, 34f), (f.Rivals[0].lane, f.Rivals[0].runOutSpeed));
        Assert.Equal((0.3f, 31f), (f.Rivals[1].lane, f.Rivals[1].runOutSpeed));
        Assert.Equal(1, rider.distance.rank);
        Assert.Equal("1st", rider.distance.text!.text);
        Assert.Equal(rivalRanks, Array.ConvertAll(f.Rivals, r => r.GetComponent<DistanceCounter>()!.rank));
    }

    [Fact]
    public void Arrivals_beyond_the_slots_stop_at_the_last_one()
    {
        using var f = new FinishRace(rivals: 2, slots: 1);
        f.RivalCrosses(0);
        f.RivalCrosses(1);
        var rider = f.PlayerCrosses();

        float only = f.Race.Path.GetClosestDistanceAlongPath(f.Finish.finishLineFinishPositions[0].position);
        // With a single slot, the second and the third arrival both fall back to slot 0.
        Assert.Equal(only, f.Rivals[1].stopDistance, 3);
        Assert.Equal(only, rider.finishDistanceTravelled, 3);
        // Two arrivals find no slot of their own, yet exactly one warning is logged.
        Assert.Single(f.Race.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("arrival slots", StringComparison.Ordinal));
    }
}
