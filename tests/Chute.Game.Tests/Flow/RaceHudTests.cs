/*
 * Tests what the player sees around a race: the final leaderboard, the live place, bar and coin
 * labels, and the HUD buttons for settings and shop. Finished produces a race stopped at a chosen
 * place, and RowText reads one label from a leaderboard row; the remaining tests drive a
 * HudFixture directly. The wallet in the preferences is the shared source for coins, so labels are
 * compared with it after a step. Scene and popup changes are checked through the names and ids
 * they leave behind.
 */
using Chute.Engine.Core;
using Chute.Engine.UI.Widgets;
using Chute.Engine.UI;
using Chute.Game.Content.Levels;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Props;
using Chute.Game.Race;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class RaceHudTests
{
    /// <summary>A race run until the player is past the start, then stopped at the finish with the given place.</summary>
    private static (HudFixture hud, UiManager manager) Finished(int rank)
    {
        // The fixture is returned undisposed, because the manager is useful only while its world
        // lives; each caller disposes of it through its own using declaration.
        var hud = new HudFixture();
        hud.TapMiddle();
        hud.StepSeconds(1f);
        var manager = hud.Find<UiManager>();
        var rider = hud.Player.GetComponent<PathFollower>()!;
        // The ranking is held so the place under test stays put.
        hud.Find<RaceManager>().enabled = false;
        hud.Player.GetComponent<DistanceCounter>()!.rank = rank;
        rider.isfinish = true;
        // The manager notices isfinish during this step and fills the board, so the rows can be
        // read as soon as the method returns.
        hud.Step();
        return (hud, manager);
    }

    /// <summary>
    /// Child 1 of a row holds the name and child 2 the reward. Inactive objects are searched too,
    /// so a label is found even while it is hidden.
    /// </summary>
    private static string RowText(Image row, int child) =>
        row.transform.Children[child].gameObject.GetComponentInChildren<Text>(includeInactive: true)!.text;

    /// <summary>
    /// Places 1 to 3 earn the crown; 3 and 4 sit on either side of that limit.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    public void The_board_marks_the_players_row_shows_the_crown_for_the_podium_and_every_reward(int rank, bool crown)
    {
        var (hud, manager) = Finished(rank);
        using var _ = hud;
        var rows = manager.leaders;
        Assert.Equal(6, rows.Length);
        Assert.Equal(crown, manager.victoryImage!.activeSelf);
        // Rows are indexed from zero, so place 3 is rows[2].
        Assert.Same(manager.GreenBg, rows[rank - 1].sprite);
        Assert.Equal(UiManager.PlayerRowName, RowText(rows[rank - 1], 1));
        // Rewards belong to the place and not to the racer, so the list is the same whatever row
        // the player holds; places 4 to 6 all get 60.
        Assert.Equal(["260", "130", "80", "60", "60", "60"], rows.Select(r => RowText(r, 2)));

        var rivals = rows.Where((_, i) => i != rank - 1).Select(r => RowText(r, 1)).ToList();
        // The player's own row is left out, and the other five must carry different names, all
        // drawn from NameList.
        Assert.Equal(5, rivals.Distinct().Count());
        Assert.All(rivals, name => Assert.Contains(name, manager.NameList));
    }

    [Fact]
    public void The_board_is_filled_once_and_its_rows_slide_in_after_the_pause()
    {
        var (hud, manager) = Finished(2);
        using var _ = hud;
        // Finished has already filled the board, so these names are the reference. If the board
        // were filled again on a later frame, the random names would be likely to change.
        var names = manager.leaders.Select(r => RowText(r, 1)).ToList();
        hud.StepSeconds(3f);
        Assert.Equal(names, manager.leaders.Select(r => RowText(r, 1)));
        // Three seconds after the finish the rows are still parked off screen; two seconds later
        // they have reached x = 0.
        Assert.All(manager.leaders, r => Assert.Equal(HudLayout.RowsOffscreen, r.transform.localPosition.X, 1));

        hud.StepSeconds(2f);
        Assert.All(manager.leaders, r => Assert.Equal(0, r.transform.localPosition.X, 1));
        Assert.Equal(names, manager.leaders.Select(r => RowText(r, 1)));
    }

    [Fact]
    public void With_exactly_six_names_each_shows_once_except_the_one_the_player_took()
    {
        var hud = new HudFixture();
        using var _ = hud;
        var manager = hud.Find<UiManager>();
        // Six names for five rivals leave no room for a careless draw: any repeat would bring the
        // distinct count below five.
        manager.NameList = ["A", "B", "C", "D", "E", "F"];
        hud.Player.GetComponent<DistanceCounter>()!.rank = 1;
        manager.SetLeaderBoard();
        var shown = manager.leaders.Skip(1).Select(r => RowText(r, 1)).ToList();
        Assert.Equal(5, shown.Distinct().Count());
        Assert.Equal(6, manager.NameList.Count); // drawn from a copy
    }

    [Fact]
    public void Track_coins_the_player_rides_through_raise_the_running_total_the_wallet_label_and_the_store()
    {
        // Right ahead of the player's start; the rivals start far down the slide, so only the player reaches them.
        using var hud = new HudFixture(coins: 100, editLevel: l =>
        {
            // Rivals are moved to 100, 140, 180 and so on, well beyond the coins at 20, so they
            // cannot take any.
            for (int i = 0; i < l.racers.rivals.Count; i++) l.racers.rivals[i].startDistance = 100 + 40 * i;
            l.coins.Add(new CoinEntry { distance = 20, lane = 0, count = 3, spacing = 3 });
        });
        var manager = hud.Find<UiManager>();
        hud.TapMiddle();
        hud.StepSeconds(3f);

        // No coin objects remain, so all three were collected, which takes 100 to 103 in the
        // total, the label and the store alike.
        Assert.Empty(hud.World.FindObjectsOfType<COINS>());
        Assert.Equal(103, manager.coinnums);
        Assert.Equal("103", manager.coins!.coinNumberText!.text);
        Assert.Equal(103, hud.Coins);
    }

    [Fact]
    public void During_the_race_the_hud_mirrors_the_place_fills_the_bar_and_follows_the_wallet()
    {
        using var hud = new HudFixture(coins: 40);
        var manager = hud.Find<UiManager>();
        hud.Step();
        Assert.Equal("40", manager.coins!.coinNumberText!.text);
        hud.TapMiddle();
        hud.StepSeconds(2f);

        var counter = hud.Player.GetComponent<DistanceCounter>()!;
        // The HUD copies the text of the player's own counter, so the two must match exactly, and
        // the pattern limits it to places 1 to 6.
        Assert.Equal(counter.text!.text, manager.playerPos!.text);
        Assert.Matches("^[1-6](st|nd|rd|th)$", manager.playerPos.text);
        float fill = manager.fillBar!.fillAmount;
        Assert.InRange(fill, 0.001f, 0.5f);

        // Whatever else pays the stored wallet (the level-end reward) shows too.
        hud.World.Prefs.SetInt(PrefKeys.Coin, 41);
        // The stored wallet was changed behind the manager's back; one step is enough for it to
        // pick up 41.
        hud.Step();
        Assert.Equal(41, manager.coinnums);
        Assert.Equal("41", manager.coins.coinNumberText.text);

        var rider = hud.Player.GetComponent<PathFollower>()!;
        // The finish position is converted to a distance along the rider's path, which puts the
        // rider at the line without running the whole race.
        rider.distanceTravelled = rider.racePath!.path.GetClosestDistanceAlongPath(manager.finish!.transform.position);
        hud.Step();
        Assert.Equal(1f, manager.fillBar.fillAmount, 2);
    }

    [Fact]
    public void The_race_read_outs_show_only_while_the_level_runs()
    {
        using var hud = new HudFixture(boosts: 1, buildIndex: 2);
        var group = hud.Find<RaceHudGroup>().group!;
        hud.StepSeconds(1f);
        Assert.Equal(0, group.alpha);
        // While hidden, the group must also let clicks through, or it would block the screen
        // unseen.
        Assert.False(group.blocksRaycasts);
        hud.TapMiddle();
        hud.StepSeconds(1f);
        Assert.Equal(1, group.alpha);
        hud.GameOver.EnablePanel(GameState.LevelFailed, 1.5f);
        // Only one of the 1.5 seconds given to EnablePanel has passed, so the read-outs must be
        // gone before that time is up.
        hud.StepSeconds(1f);
        Assert.Equal(0, group.alpha);
    }

    [Fact]
    public void The_gear_opens_the_settings_popup_and_its_back_button_shuts_it()
    {
        using var hud = new HudFixture();
        hud.StepSeconds(1f);
        var popups = hud.Find<PopupManager>();
        hud.Tap(hud.Panel.SettingBtn!);
        Assert.Equal(ShopPopManager.SettingsId, popups.activePopupId);
        // The tap on the gear belongs to the button and must not start the race as well.
        Assert.Equal(GameState.None, hud.Canvas.gameState);

        var settings = popups.activePopup!.GetComponent<SettingsPanel>()!;
        hud.Tap(settings.closeButton!);
        Assert.Null(popups.activePopupId);
    }

    [Fact]
    public void A_settings_popup_registered_later_replaces_the_placeholder()
    {
        using var hud = new HudFixture();
        var popups = hud.Find<PopupManager>();
        var own = hud.World.CreateObject("Own Settings", popups.transform);
        var popup = own.AddComponent<Popup>();
        popup.id = ShopPopManager.SettingsId;
        // The fixture already has a popup for this id. Registering another under the same id must
        // make it the one that SettingUi shows.
        popups.Register(popup);
        hud.Find<UiManager>().SettingUi();
        Assert.Same(popup, popups.activePopup);
    }

    [Fact]
    public void The_cart_opens_the_skin_shop_scene_and_remembers_the_race_to_come_back_to()
    {
        using var hud = new HudFixture();
        // An empty scene under the shop's name is enough, because the test checks only that the
        // switch happens.
        hud.World.Scenes.AddNamed(new SceneDefinition(UiManager.SkinShopSceneName, _ => { }));
        hud.StepSeconds(1f);
        hud.Tap(hud.Panel.ShopBtn!);
        hud.Step();
        Assert.Equal(UiManager.SkinShopSceneName, hud.SceneName);
        Assert.Equal("Level 1", SceneSwitcher.lastSceneName);
    }
}
