/*
 * Checks what touching the ground does to a racer: the player's fall ends the level as failed,
 * while a rival's changes nothing in the game state. Both tests throw the racer into the air with
 * `StartFly`, let it rise, and then set it 60 to the side at a height of 1.5, so it comes down
 * beside the slide within a few frames.
 */
using System.Numerics;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Race;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Rivals;

public class GroundTests
{
    [Fact]
    public void The_player_falling_onto_the_ground_loses_the_level_and_the_panel_follows_in_one_and_a_half_seconds()
    {
        using var race = new RaceFixture();
        var rider = race.RideUnsteered();
        race.Step(30);
        rider.StartFly();
        race.Step(30); // past the rise
        // Glide far off the side of the slide, just above the ground.
        rider.transform.position = new Vector3(rider.transform.position.X + 60, 1.5f, rider.transform.position.Z);
        // Stops in the frame the rider is switched off, so the time read below is that of the
        // contact.
        for (int i = 0; i < 30 && rider.enabled; i++) race.Step();

        Assert.False(rider.enabled);
        Assert.False(race.Player.enabled);
        Assert.Equal(0f, rider.fallSpeed);
        Assert.Equal(GameState.LevelFailed, GameCanvasControl.Instance!.gameState);
        var panel = GameCanvasControl.Instance.gameOverPanelControl!;
        float fellAt = race.World.Time.unscaledTime;
        while (race.World.Time.unscaledTime < fellAt + Ground.FailedPanelDelay - 0.1f) race.Step();
        Assert.Equal(-1f, panel.appearedAtRealTime);
        race.Step(12);
        Assert.True(panel.appearedAtRealTime > 0);
        Assert.Contains(race.World.Vibration.Count, new[] { 2, 3 });
        Assert.Equal(1, race.World.AudioPlays["FailSting"]);
    }

    [Fact]
    public void A_rival_touching_the_ground_is_left_alone()
    {
        using var race = new RaceFixture();
        var rival = race.RideRivalUndriven(0);
        race.Step(10);
        rival.StartFly();
        race.Step(30);
        rival.transform.position = new Vector3(rival.transform.position.X + 60, 1.5f, rival.transform.position.Z);
        race.Step(20);
        // `None` shows that the rival's fall ended nothing.
        Assert.Equal(GameState.None, GameCanvasControl.Instance!.gameState);
    }
}
