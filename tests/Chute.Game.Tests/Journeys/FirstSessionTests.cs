using Chute.Engine.Logging;
using Chute.Game.Content.Skins;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Shop;

namespace Chute.Game.Tests.Journeys;

/// <summary>A new player's first sitting, from the first launch on, with the mouse alone, the keyboard alone and a gamepad alone.</summary>
[Collection(GameCollection.Name)]
public sealed class FirstSessionTests : IDisposable
{
    private readonly string _profile = Directory.CreateTempSubdirectory("chute-journey-").FullName;

    public void Dispose() => Directory.Delete(_profile, recursive: true);

    /// <summary>The place the level-end panel pays for: the table of the level-end panel.</summary>
    private static readonly int[] Reward = [260, 130, 80, 60, 60, 60];

    [Theory]
    [InlineData(Hands.Mouse)]
    [InlineData(Hands.Keyboard)]
    [InlineData(Hands.Gamepad)]
    public void Win_collect_boost_buy_a_skin_wear_it_change_the_settings_and_pause(Hands hands)
    {
        using var player = new NewPlayer(_profile, hands);
        var skins = SkinCatalogue.Default;

        // The first launch opens level 1.
        player.Step(2);
        Assert.Equal(1, player.Scene.buildIndex);
        Assert.Equal(0, player.Coins);

        // Win level 1 and collect the reward for the place on the level-end panel.
        player.StartRace();
        Assert.Equal(GameState.LevelStarted, player.State);
        player.RideToTheFinish();
        Assert.Equal(GameState.LevelCompleted, player.State);
        int rank = player.Find<Player>().GetComponent<DistanceCounter>()!.rank;
        int picked = player.Coins;
        Assert.Equal(1, rank);
        var pauseButton = GameplayPanelControl.Instance!.PauseBtn!.gameObject;
        Assert.True(player.StepUntil(() => !pauseButton.activeInHierarchy, 5f), "the pause button leaves with the race HUD");
        player.Press(GameOverPanelControl.Instance!.NextButton!);
        Assert.True(player.StepUntil(() => player.Scene.buildIndex == 2, 10f), "the payout opens level 2");
        Assert.Equal(picked + Reward[rank - 1], player.Coins);
        Assert.Equal(2, player.World.Prefs.GetInt(PrefKeys.CurrentLevel));

        // Before the start of level 2: claim the boost offer (the first claim is free).
        player.StepSeconds(1f);
        player.PressHud(p => p.AdWatchBtn, m => m.boostOfferButton);
        var offer = player.Find<ShowProp>();
        Assert.True(offer.gameObject.activeSelf, "the boost offer is open");
        player.Press(offer.GetComponentsInChildren<Button>().Single(b => b.name == "Claim Button"));
        Assert.False(offer.gameObject.activeSelf);
        Assert.Equal(2, player.Boosts);

        // The shop: a skin the wallet does not cover cannot be bought, one it covers can.
        int coins = player.Coins;
        player.PressHud(p => p.ShopBtn, m => m.shopButton);
        Assert.True(player.StepUntil(() => player.Scene.name == SkinShopScene.Name, 2f), "the shop opens");
        player.Step(2);
        var view = player.Find<SkinListView>();
        int dear = 3, cheap = 1; // the shop lists every skin after the one a player starts with
        Assert.True(skins.GeSkinInfoAtIndex(dear).money > coins && skins.GeSkinInfoAtIndex(cheap).money <= coins);
        player.Press(Entry(view, dear));
        Assert.Equal((SkinListView.NotEnoughCaption, false), (view.BuyText!.text, view.BuyBtn!.interactable));
        if (hands == Hands.Mouse) player.Tap(player.ScreenPoint(view.BuyBtn));
        Assert.Equal(coins, player.Coins);
        player.Press(Entry(view, cheap));
        player.Press(view.BuyBtn);
        Assert.Equal(coins - skins.GeSkinInfoAtIndex(cheap).money, player.Coins);
        Assert.Equal((cheap, SkinListView.SelectedCaption), (player.World.Prefs.GetInt(PrefKeys.SelectedSkin), view.BuyText.text));
        coins = player.Coins;

        // Closing the shop goes back to level 2, the racer wearing the skin just bought.
        player.Press(player.World.Find("Close Button")!.GetComponent<Button>()!);
        Assert.True(player.StepUntil(() => player.Scene.buildIndex == 2, 2f), "the shop goes back to the race");
        player.Step(2);
        Assert.Equal([skins.GeSkinInfoAtIndex(cheap).name], Worn(player));

        // The settings: both volumes down a step, fullscreen on; the race holds still while they are open.
        player.PressHud(p => p.SettingBtn, m => m.GetComponentsInChildren<Button>().Single(b => b.name == "Settings Button"));
        var settings = player.Find<SettingsPanel>();
        Assert.True(settings.isActiveAndEnabled, "the settings are open");
        Lower(player, settings.musicSlider!);
        Lower(player, settings.effectsSlider!);
        player.Press(settings.fullscreenButton!);
        var chosen = GameSettings.Of(player.World);
        Assert.InRange(chosen.musicVolume, 0.85f, 0.95f);
        Assert.InRange(chosen.effectsVolume, 0.85f, 0.95f);
        Assert.True(chosen.fullscreen);
        Assert.Equal((chosen.musicVolume, chosen.effectsVolume), (player.World.AudioMixer.musicVolume, player.World.AudioMixer.effectsVolume));
        Assert.Equal(SettingsPanel.On, SettingsPanel.LabelOf(settings.fullscreenButton));
        player.Press(settings.closeButton!);
        Assert.False(settings.isActiveAndEnabled);
        if (hands != Hands.Mouse) player.TapKey(player.MenuKey); // back out of the pause menu it was opened from
        Assert.False(player.Find<PauseMenu>().isPaused);
        Assert.Equal(GameState.None, player.State); // no press on a popup started the race below it

        // Race, fire a boost, pause and resume.
        player.StartRace();
        Assert.Equal(GameState.LevelStarted, player.State);
        player.StepSeconds(2f);
        var rider = player.Find<Player>().GetComponent<PathFollower>()!;
        var boost = player.Find<BoostButtonUI>();
        if (hands == Hands.Mouse) player.Press(boost.boostButton!);
        else player.TapKey(player.BoostKey);
        Assert.Equal(1, player.Boosts);
        Assert.True(boost.isBoosting, "the boost fires");

        var menu = player.Pause();
        float time = player.World.Time.time, distance = rider.distanceTravelled;
        player.StepSeconds(1f);
        Assert.Equal((time, distance), (player.World.Time.time, rider.distanceTravelled));
        player.Press(menu.GetComponentsInChildren<Button>().Single(b => b.name == "Resume Button"));
        Assert.False(menu.isPaused);
        player.StepSeconds(1f);
        Assert.True(rider.distanceTravelled > distance, "the race goes on");
        Assert.Equal(coins, player.Coins - player.Find<Player>().GetComponent<ContactTally>()!.coins);
        Assert.Equal(0, player.Log.Count(LogLevel.Error));
    }

    private static Button Entry(SkinListView view, int skin) => view.contentParent!.GetChild(skin - 1).gameObject.GetComponent<Button>()!;

    /// <summary>Moves a volume slider one step down: the keys step it, the mouse presses just left of its knob.</summary>
    private static void Lower(NewPlayer player, Slider slider)
    {
        if (player.Hands != Hands.Mouse)
        {
            player.FocusOn(slider);
            player.TapKey(player.LeftKey);
            return;
        }
        var r = player.World.UI.GetScreenRect(slider.GetComponent<RectTransform>()!);
        float at = (slider.value - 0.1f - slider.minValue) / (slider.maxValue - slider.minValue);
        player.Tap(new System.Numerics.Vector2(r.xMin + r.width * at, r.center.Y));
    }

    private static string[] Worn(NewPlayer player)
    {
        var holder = player.Find<Player>().GetComponentInChildren<Devida>()!;
        return holder.transform.GetChild(0).Children.Where(c => c.gameObject.activeSelf).Select(c => c.name).ToArray();
    }
}
