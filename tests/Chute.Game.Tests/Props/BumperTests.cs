/*
 * Checks what happens when racers touch, from the side and from behind, with and without a landing
 * boost. The two private helpers stage a contact: one slides two rivals together until the
 * pusher's sparks play, the other sends the player into a waiting rival's back. Steering by the AI
 * is switched off for the racers under test, so a change in deviation, speed or path comes from
 * the contact or from the test's own lambda. The tests then step on and compare with the values
 * held at the moment of contact.
 */
using Chute.Game.Race;
using Chute.Game.Rivals;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Props;

[Collection(GameCollection.Name)]
public class BumperTests
{
    /// <summary>Rival 1 slides left into rival 0's right bumper at <paramref name="pusherSpeed"/> per frame while rival 0 slides toward it at <paramref name="ownerSpeed"/>.</summary>
    private static (RaceFixture race, AIPathFollower owner, AIPathFollower pusher) SideContact(float pusherSpeed, float ownerSpeed)
    {
        // Both rivals wait at distance 60, so only the sideways gap of 1 separates them and the
        // contact is a pure side contact.
        var race = ContactScene.Make(editLevel: l =>
        {
            l.racers.rivals[0].startDistance = 60;
            l.racers.rivals[1].startDistance = 60;
            l.racers.rivals[1].deviation = 1f;
        });
        var owner = race.Rivals[0];
        var pusher = race.Rivals[1];
        foreach (var r in race.Rivals) r.GetComponent<AI>()!.enabled = false;
        race.Step();
        // Sparks on the pusher mark the contact. The lambda moves the racers only until then, so
        // later changes of deviation belong to the bumper.
        bool touched = ContactScene.StepUntil(race, () => pusher.dropspark!.isPlaying, () =>
        {
            pusher.deviation -= pusherSpeed;
            owner.deviation += ownerSpeed;
        });
        Assert.True(touched, "the pusher never reached the bumper");
        return (race, owner, pusher);
    }

    [Fact]
    public void A_faster_pusher_shifts_the_owner_away_over_two_seconds_and_cannot_steer_meanwhile()
    {
        var (race, owner, pusher) = SideContact(pusherSpeed: 0.02f, ownerSpeed: 0f);
        using var _ = race;
        // Read after the contact and before the push has run, so the difference below is the push
        // alone.
        float before = owner.deviation;
        Assert.False(pusher.deviationModifAuthorization);
        race.Step(7);
        Assert.False(pusher.dropspark!.isPlaying); // the pusher's sparks fly for a tenth of a second
        // With the 7 frames before it this makes 132 frames, just over the two seconds the push
        // lasts, so steering must be allowed again.
        race.Step(125);
        // 0.02 × −1 × (0.4 + 0.0005) × 25: a hit on the right side pushes toward the left.
        Assert.Equal(-0.20025f, owner.deviation - before, 2);
        Assert.True(pusher.deviationModifAuthorization);
        Assert.Equal(1, owner.GetComponent<ContactTally>()![ContactKind.Bumper]);
        Assert.Equal(1, pusher.GetComponent<ContactTally>()![ContactKind.Bumper]);
    }

    [Fact]
    public void A_pusher_no_faster_than_the_owner_pushes_nothing_but_its_sparks_still_fly()
    {
        // Equal speeds are the boundary case: the pusher has to be strictly faster to push. The
        // helper has already asserted that the sparks played.
        var (race, owner, pusher) = SideContact(pusherSpeed: 0.02f, ownerSpeed: 0.02f);
        using var _ = race;
        float before = owner.deviation;
        race.Step(60);
        Assert.Equal(before, owner.deviation);
        Assert.True(pusher.deviationModifAuthorization);
    }

    /// <summary>The waiting player, just behind a waiting rival, slides into its left or right side fresh from a landing.</summary>
    [Theory]
    [InlineData(-1f, true)]  // into the rival's left bumper: thrown off
    [InlineData(1f, false)]  // into its right bumper: pushed aside at most
    public void A_player_fresh_from_a_landing_throws_a_rival_off_only_from_its_left(float fromSide, bool thrown)
    {
        // The player starts 0.4 behind the rival, near enough to touch its side bumper; a
        // deviation of −1 puts it on the left and 1 on the right.
        using var race = ContactScene.Make(playerStart: 59.6f, editLevel: l =>
        {
            l.racers.rivals[0].startDistance = 60;
            l.racers.player.deviation = fromSide;
        });
        var rival = race.Rivals[0];
        rival.GetComponent<AI>()!.enabled = false;
        race.Player.enabled = false;
        race.Rider.landBoost = true;
        race.Step();
        // Subtracting fromSide × 0.03 moves the player toward the rival from either side: from −1
        // the deviation rises by 0.03 a frame, from 1 it falls by 0.03.
        Assert.True(ContactScene.StepUntil(race, () => race.Rider.dropspark!.isPlaying, () => race.Rider.deviation -= fromSide * 0.03f));
        race.Step();
        Assert.Equal(!thrown, rival.onPath);
        if (!thrown)
        {
            race.Step(125);
            // The arithmetic of the rivals' side contact gives about −0.3 for a speed of 0.03, so
            // −0.2 leaves room and still proves the direction.
            Assert.True(rival.deviation < -0.2f, $"pushed left, to {rival.deviation}");
        }
    }

    /// <summary>The player rides from behind into a waiting rival in the same lane.</summary>
    private static RaceFixture RearContact(bool landBoost, bool rivalFinished, out AIPathFollower rival)
    {
        // A gap of 40 units in the same lane gives the player a run-up before it reaches the
        // waiting rival.
        var race = ContactScene.Make(playerStart: 30f, editLevel: l => l.racers.rivals[0].startDistance = 70);
        rival = race.Rivals[0];
        rival.GetComponent<AI>()!.enabled = false;
        rival.isfinish = rivalFinished;
        var rider = race.RideUnsteered();
        rider.landBoost = landBoost;
        return race;
    }

    [Fact]
    public void A_player_fresh_from_a_landing_running_into_a_rivals_back_throws_it_off()
    {
        using var race = RearContact(landBoost: true, rivalFinished: false, out var rival);
        Assert.True(ContactScene.StepUntil(race, () => !rival.onPath));
        // Being thrown off takes the place of the bump forward: the multiplier stays at 1 instead
        // of going to 2.
        Assert.Equal(1f, rival.speedMultiplicator);
    }

    [Fact]
    public void Without_a_landing_boost_a_rear_bump_sends_the_rival_ahead_and_slows_the_player_below_its_top_speed()
    {
        using var race = RearContact(landBoost: false, rivalFinished: false, out var rival);
        // Stepping stops on the very frame of the bump, because the speeds checked next hold only
        // then.
        Assert.True(ContactScene.StepUntil(race, () => rival.speedMultiplicator > 1f));
        Assert.Equal(2f, rival.speedMultiplicator);
        Assert.Equal(rival.MaxSpeed, rival.speed);
        // Set to the rival's top speed − 4.5 in the physics step; the ride step after it accelerates by one frame.
        Assert.InRange(race.Rider.speed, rival.MaxSpeed - 4.5f, rival.MaxSpeed - 4.5f + race.Rider.acclearionRate / 60f + 0.01f);
        Assert.True(rival.onPath);
        Assert.True(race.World.Vibration.Count >= 1);
    }

    [Fact]
    public void A_rear_bump_after_the_finish_changes_nothing()
    {
        // The landing boost is on, which would throw off a rival still racing, so this shows that
        // having finished comes first.
        using var race = RearContact(landBoost: true, rivalFinished: true, out var rival);
        float speed = rival.speed;
        // The rival waits at 70, so a player past 80 has gone through the place of contact.
        Assert.True(ContactScene.StepUntil(race, () => race.Rider.distanceTravelled > 80));
        Assert.True(rival.onPath);
        Assert.Equal(1f, rival.speedMultiplicator);
        Assert.Equal(speed, rival.speed);
    }

    [Fact]
    public void A_rival_running_into_the_players_back_sends_the_player_ahead()
    {
        // The starts are swapped: the rival comes from 30 and the player waits at 70 with its own
        // control switched off.
        using var race = ContactScene.Make(playerStart: 70f, editLevel: l => l.racers.rivals[0].startDistance = 30);
        race.Player.enabled = false;
        var rival = race.RideRivalUndriven(0);
        Assert.True(ContactScene.StepUntil(race, () => race.Rider.speedMultiplicator > 1f));
        // The player gets the rival's top speed less 2.5, and exactly so: no frame of acceleration
        // is added here, unlike in the player's own rear bump.
        Assert.Equal(rival.MaxSpeed - 2.5f, race.Rider.speed);
        Assert.Equal(2f, race.Rider.speedMultiplicator);
    }
}
