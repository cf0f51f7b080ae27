/*
 * Tests the boost offer from opening to claim, and the rewarded service behind AdManager. Open
 * taps the HUD button and returns the ShowProp on the window the UiManager holds; GetAward then
 * claims it and CloseBtn dismisses it. The PrefKeys.PropGuide flag separates the free first claim
 * from later ones, so tests either leave it unset or write it first.
 */
using Chute.Engine.Rendering;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Race;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class PropOfferTests
{
    private static ShowProp Open(HudFixture hud)
    {
        var manager = hud.Find<UiManager>();
        hud.Tap(hud.Panel.AdWatchBtn!);
        return manager.PropeffView!.GetComponent<ShowProp>()!;
    }

    [Fact]
    public void The_plus_two_button_opens_the_offer_with_its_preview_without_starting_the_race()
    {
        using var hud = new HudFixture(buildIndex: 2);
        hud.StepSeconds(1f);
        var offer = Open(hud);
        Assert.True(offer.gameObject.activeSelf);
        Assert.False(offer.adIco!.activeSelf);
        // The preview camera is enabled only while the offer is open; the check after CloseBtn
        // covers the other half.
        Assert.True(offer.CameraEffect!.GetComponent<Camera>()!.enabled);
        Assert.Same(hud.Player.GetComponent<PathFollower>(), offer.myplayerPath);

        // A press on the dim area around the window is taken by the popup.
        hud.Tap(new System.Numerics.Vector2(20, 700));
        Assert.Equal(GameState.None, hud.Canvas.gameState);
        Assert.False(hud.Player.GetComponent<PathFollower>()!.isStart);

        offer.CloseBtn();
        Assert.False(offer.gameObject.activeSelf);
        Assert.False(offer.CameraEffect.GetComponent<Camera>()!.enabled);
    }

    [Fact]
    public void The_first_claim_is_free_sets_the_guide_flag_and_the_next_offer_wears_the_video_sign()
    {
        using var hud = new HudFixture(buildIndex: 2);
        hud.Step();
        var offer = Open(hud);
        var boost = hud.Find<BoostButtonUI>();
        offer.GetAward();

        Assert.Equal(1, hud.World.Prefs.GetInt(PrefKeys.PropGuide));
        // A claim adds two boosts: 0 becomes 2 here, and the second claim makes 4.
        Assert.Equal(2, hud.Boosts);
        Assert.Equal("2", boost.countText!.text);
        Assert.False(offer.gameObject.activeSelf);

        hud.Step();
        Open(hud);
        Assert.True(offer.adIco!.activeSelf);
        offer.GetAward();
        Assert.Equal(4, hud.Boosts);
    }

    [Fact]
    public void Claiming_while_holding_one_then_spending_one_stores_one_three_two()
    {
        using var hud = new HudFixture(boosts: 1, buildIndex: 2);
        // With the guide flag already set, this is not a first claim, yet it still adds the full
        // two.
        hud.World.Prefs.SetInt(PrefKeys.PropGuide, 1);
        hud.Step();
        var stored = new List<int> { hud.Boosts };
        Open(hud).GetAward();
        stored.Add(hud.Boosts);
        // The race has to be running before the boost is pressed, so that the press spends one: 3
        // becomes 2.
        hud.TapMiddle();
        hud.Find<BoostButtonUI>().boostButton!.Press();
        stored.Add(hud.Boosts);
        Assert.Equal([1, 3, 2], stored);
    }

    /// <summary>
    /// The level starts with no boosts and its button hidden. The claim raises the stored count to
    /// 2 but must not reveal the button.
    /// </summary>
    [Fact]
    public void On_the_first_level_a_button_hidden_at_the_start_stays_hidden_after_a_claim()
    {
        using var hud = new HudFixture(buildIndex: 1);
        hud.Step();
        Open(hud).GetAward();
        var boost = hud.Find<BoostButtonUI>();
        Assert.Equal(2, hud.Boosts);
        Assert.False(boost.boostButton!.gameObject.activeSelf);
    }

    [Fact]
    public void The_rewarded_service_grants_at_once_and_exactly_once()
    {
        using var hud = new HudFixture();
        int calls = 0;
        // The callback runs inside the call, before any step, and the second that follows must not
        // run it again.
        AdManager.instance!.ShowRewarded(() => calls++);
        Assert.Equal(1, calls);
        hud.StepSeconds(1f);
        Assert.Equal(1, calls);
        // A null callback is accepted; the test passes if this call does not throw.
        AdManager.instance.ShowRewarded(null);
    }
}
