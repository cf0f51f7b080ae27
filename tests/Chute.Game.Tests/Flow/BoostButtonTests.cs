/*
 * Plays the boost button through a complete HUD: stock shown, press, draining ring, the player's
 * super boost and the Space key. Each test creates a HudFixture with a stock and a level, starts
 * the race with a tap or a key, then presses and steps time. What counts is that a boost is spent
 * once per accepted press, and never by a refused one or by the input that starts the race.
 */
using Chute.Engine.Input;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Race;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class BoostButtonTests
{
    private static BoostButtonUI Boost(HudFixture hud) => hud.Find<BoostButtonUI>();

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void An_empty_stock_hides_the_button_on_the_first_level_only_and_shows_the_empty_icon(int level, bool buttonShown)
    {
        using var hud = new HudFixture(buildIndex: level);
        hud.Step();
        var boost = Boost(hud);
        Assert.Equal(buttonShown, boost.boostButton!.gameObject.activeSelf);
        // The icon's own flag is on at both levels; whether it is seen depends on its parents,
        // hence activeInHierarchy in the next check.
        Assert.True(boost.Icoflag!.activeSelf);
        // The empty mark goes with the button: no lone "0" in the corner of the first level.
        Assert.Equal(buttonShown, boost.Icoflag.activeInHierarchy);
        Assert.Equal("", boost.countText!.text);

        hud.TapMiddle();
        // Press is called directly, so the empty stock has to refuse it even on level 1, where the
        // button is hidden.
        boost.boostButton.Press();
        Assert.Equal(0, boost.currentBoostCount);
        Assert.False(boost.isBoosting);
        // A refused press must write nothing, not even a count of 0.
        Assert.False(hud.World.Prefs.HasKey(PrefKeys.BoostCount));
    }

    [Fact]
    public void A_press_stores_the_spent_boost_at_once_drains_the_ring_and_ignores_presses_until_it_is_over()
    {
        using var hud = new HudFixture(boosts: 2, buildIndex: 2);
        hud.TapMiddle();
        var boost = Boost(hud);
        Assert.Equal("2", boost.countText!.text);
        Assert.False(boost.Icoflag!.activeSelf);

        boost.boostButton!.Press();
        Assert.Equal(1, hud.Boosts);
        Assert.False(boost.countText.gameObject.activeSelf);
        // Half the ring left after 3 seconds and none after 6.1 fits a boost of about 6 seconds.
        hud.StepSeconds(3f);
        Assert.InRange(boost.fillImage!.fillAmount, 0.45f, 0.55f);

        // The boost is still running, so this press must leave the remaining 1 alone.
        boost.boostButton.Press();
        Assert.Equal(1, hud.Boosts);
        Assert.Equal(1, boost.currentBoostCount);

        hud.StepSeconds(3.1f);
        Assert.False(boost.isBoosting);
        Assert.Equal(0, boost.fillImage.fillAmount);
        Assert.True(boost.countText.gameObject.activeSelf);
        Assert.Equal("1", boost.countText.text);
    }

    [Fact]
    public void A_spent_boost_fires_the_players_super_boost_and_a_refused_press_does_not()
    {
        using var hud = new HudFixture(boosts: 1, buildIndex: 2);
        hud.TapMiddle();
        var rider = hud.Player.GetComponent<PathFollower>()!;
        hud.Tap(Boost(hud).boostButton!);
        Assert.True(rider.isSuperBoosting);

        // By 6.5 seconds the boost is over, so the next press is refused for the empty stock and
        // not because one is still running.
        hud.StepSeconds(6.5f);
        Assert.False(rider.isSuperBoosting);
        hud.Tap(Boost(hud).boostButton!);
        Assert.False(rider.isSuperBoosting);
        Assert.Equal(0, hud.Boosts);
    }

    [Fact]
    public void Space_fires_a_boost_during_the_race_but_the_key_that_starts_it_does_not()
    {
        using var hud = new HudFixture(boosts: 2, buildIndex: 2);
        // This Space press starts the race; the stock must still be 2 afterwards.
        hud.Input.HoldKey(Key.Space);
        hud.Step();
        // Letting go and stepping once makes the next hold count as a new press.
        hud.Input.ReleaseKey(Key.Space);
        hud.Step();
        Assert.Equal(GameState.LevelStarted, hud.Canvas.gameState);
        Assert.Equal(2, hud.Boosts);

        hud.Input.HoldKey(Key.Space);
        hud.Step();
        Assert.Equal(1, hud.Boosts);
        Assert.True(hud.Player.GetComponent<PathFollower>()!.isSuperBoosting);
    }
}
