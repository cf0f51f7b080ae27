/*
 * Places road blocks and a tunnel wall on the race slide and checks how the player and the rivals
 * fare against them. PlaceBlock builds a block with two loose pieces and adds the hazard component
 * under test, and PlaceOnSlide sets an object on the surface found by a ray. A test then takes an
 * unsteered player or an undriven rival and steps the race until the contact shows. Shown and
 * PiecesLoose read the outcome: a block can vanish whole, stay solid, or break and free its
 * pieces.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Game.Props;
using Chute.Game.Race;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Props;

[Collection(GameCollection.Name)]
public class RoadHazardTests
{
    /// <summary>A block across the slide at <paramref name="distance"/>, with two loose pieces below it.</summary>
    private static T PlaceBlock<T>(RaceFixture race, float distance, string name = "RoadBlocker", string tag = "CenterRoadBlocker")
        where T : RoadHazard, new()
    {
        var block = race.World.CreateObject(name);
        block.tag = tag;
        PlaceOnSlide(race, block, distance);
        var box = block.AddComponent<BoxCollider>();
        // Raised by half its height, so the box stands on the surface and is not sunk halfway into
        // the slide.
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(12, 2, 1);
        block.AddComponent<MeshRenderer>();
        block.AddComponent<Rigidbody>().isKinematic = true;
        for (int i = 0; i < 2; i++)
        {
            var piece = block.CreateChild("Piece " + i);
            // Gives x -1 for the first piece and 1 for the second, side by side and not
            // overlapping.
            piece.transform.localPosition = new Vector3(i * 2 - 1, 1, 0);
            piece.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
            piece.AddComponent<Rigidbody>().isKinematic = true;
        }
        // Added last, so the collider, the bodies and the pieces exist by the time the hazard
        // looks for them.
        return block.AddComponent<T>();
    }

    /// <summary>Stands <paramref name="obj"/> on the slide's surface at <paramref name="distance"/>, across the slide.</summary>
    private static void PlaceOnSlide(RaceFixture race, SceneObject obj, float distance)
    {
        var point = race.Path.GetPointAtDistance(distance);
        // Looks straight down from 3 above the path point and sees only the track layers, so other
        // objects cannot be taken for the ground. A miss fails the test here, before the hit point
        // is used.
        Assert.True(race.World.Physics.Raycast(point + Vector3.UnitY * 3, -Vector3.UnitY, 20, PathFollower.TrackLayerMask, out var hit));
        obj.transform.SetPositionAndRotation(hit.point, race.Path.GetRotationAtDistance(distance));
    }

    private static bool RideUntil(RaceFixture race, Func<bool> done, int maxFrames = 240)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            race.Step();
        }
        // Looks once more after the last step, so a condition met in the final frame still counts.
        return done();
    }

    /// <summary>
    /// Needs both the renderer and the collider switched on, so a block that has lost either one
    /// counts as gone.
    /// </summary>
    private static bool Shown(RoadHazard hazard) => hazard.GetComponent<MeshRenderer>()!.enabled && hazard.GetComponent<Collider>()!.enabled;

    /// <summary>
    /// True only when each piece is free; one piece still held makes it false. It would also be
    /// true for a block without children, so it tells something only for blocks built with pieces.
    /// </summary>
    private static bool PiecesLoose(RoadHazard hazard) =>
        hazard.transform.Children.All(c => !c.gameObject.GetComponent<Rigidbody>()!.isKinematic);

    [Fact]
    public void A_road_blocker_stops_the_player_dead_once_vanishes_and_sounds_the_hit()
    {
        using var race = new RaceFixture();
        var block = PlaceBlock<RoadBlocker>(race, 60);
        var rider = race.RideUnsteered();

        Assert.True(RideUntil(race, () => !Shown(block)));

        Assert.True(race.Player.StopPlayerMOvement);
        // The block keeps the object that carries the Player component, the one it stopped.
        Assert.Same(race.Player.gameObject, block.obj);
        Assert.False(rider.isStart);
        Assert.Equal(0f, rider.speed);
        Assert.Equal(1, race.World.AudioPlays["ObstacleCrash"]);
        Assert.True(race.Log.Contains(LogLevel.Info, "Player"));
        // The player's hit hides the block whole. The pieces come loose only in the rival's case
        // below.
        Assert.False(PiecesLoose(block));

        race.Step(30);
        // The stop is temporary: within half a second the rider is under way again, and it must
        // then gain more than 10 in the next 60 frames.
        Assert.True(rider.isStart);
        float passed = rider.distanceTravelled;
        race.Step(60);
        Assert.True(rider.distanceTravelled > passed + 10, "the vanished block stops nothing more");
    }

    [Fact]
    public void A_road_obstacle_spins_the_player_out_stays_solid_and_spins_it_again_on_the_next_run_in()
    {
        using var race = new RaceFixture();
        var obstacle = PlaceBlock<Roadobstacle>(race, 45, "Roadobstacle", "Untagged");
        var rider = race.RideUnsteered();

        Assert.True(RideUntil(race, () => rider.isOutControl));
        Assert.True(race.Player.StopPlayerMOvement);
        Assert.True(Shown(obstacle));
        Assert.False(PiecesLoose(obstacle));

        Assert.True(RideUntil(race, () => !rider.isOutControl, 400));
        // Waiting for the first spin to end matters: isOutControl would otherwise still be true
        // and this wait would end at once without a second hit.
        Assert.True(RideUntil(race, () => rider.isOutControl, 900), "the racer rides back into the obstacle and spins again");
        Assert.Equal(2, race.World.AudioPlays["ObstacleCrash"]);
    }

    [Theory]
    [InlineData("LeftRoadBlocker", true)]
    [InlineData("CenterRoadBlocker", false)]
    public void A_rival_pushing_into_a_side_blocker_breaks_it_but_a_centre_blocker_holds(string name, bool breaks)
    {
        using var race = new RaceFixture();
        var block = PlaceBlock<RoadBlocker>(race, 60, name, name);
        var rival = race.RideRivalUndriven(4);
        // Puts the rival in the middle of the slide, in line with the block.
        rival.deviation = 0;

        // The rival gets past 60 in both rows. What differs is the block: a side blocker is hidden
        // and frees its pieces, a centre blocker stays as it was.
        Assert.True(RideUntil(race, () => rival.distanceTravelled > 70, 900), "the rival rode through");
        Assert.Equal(!breaks, Shown(block));
        Assert.Equal(breaks, PiecesLoose(block));
        Assert.Equal(0, race.World.AudioPlays["ObstacleCrash"]);
    }

    [Fact]
    public void A_racer_tagged_Player_without_a_Player_among_its_parents_changes_nothing()
    {
        using var race = new RaceFixture();
        var block = PlaceBlock<RoadBlocker>(race, 60);
        var stranger = race.World.CreateObject("Stranger");
        stranger.tag = "Player";
        stranger.AddComponent<BoxCollider>().isTrigger = true;
        // A kinematic trigger body overlaps the block without pushing it or being pushed, so the
        // tag is the only thing that could set the block off.
        stranger.AddComponent<Rigidbody>().isKinematic = true;

        // The block's collider has its centre 1 above its origin, so this puts the stranger in the
        // middle of it.
        stranger.transform.position = block.transform.position + Vector3.UnitY;
        race.Step(5);

        Assert.True(Shown(block));
        Assert.Null(block.obj);
        Assert.Equal(0, race.World.AudioPlays["ObstacleCrash"]);
    }

    [Fact]
    public void Without_a_sound_service_a_hit_still_stops_the_racer_in_silence()
    {
        using var race = new RaceFixture();
        // Removes the service before the hit, so the block finds none when it comes to play the
        // crash.
        race.World.Destroy(Soundmanager.Instance);
        var block = PlaceBlock<RoadBlocker>(race, 60);
        var rider = race.RideUnsteered();

        Assert.True(RideUntil(race, () => !Shown(block)));

        Assert.False(rider.isStart);
        Assert.Equal(0, race.World.AudioPlays["ObstacleCrash"]);
    }

    [Fact]
    public void A_tunnel_wall_lets_a_rival_through_and_turns_solid_again_behind_it()
    {
        using var race = new RaceFixture();
        var wall = race.World.CreateObject("Tunnel Wall");
        PlaceOnSlide(race, wall, 60);
        var box = wall.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(12, 2, 1);
        wall.AddComponent<tunnelsidecolliders>();
        var rival = race.RideRivalUndriven(4);
        rival.deviation = 0;

        int changes = 0;
        bool was = box.isTrigger;
        for (int i = 0; i < 600 && rival.distanceTravelled < 80; i++)
        {
            race.Step();
            // Counts changes of the flag, not frames. Two changes mean the wall opened once for
            // the rival and closed once behind it, without flickering in between.
            if (box.isTrigger != was) changes++;
            was = box.isTrigger;
        }

        Assert.Equal(2, changes);
        Assert.False(box.isTrigger);

        // The player's racer is no rival: the wall stays as it is.
        race.RideUnsteered();
        race.Step(150);
        Assert.False(box.isTrigger);
    }
}
