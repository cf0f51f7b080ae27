/*
 * Plays one session by pressing buttons, disposes that game, then builds a second one on the same
 * profile folder and compares the two. The first half finishes a race, claims boosts, buys a skin
 * and changes settings, using the input device named by the theory row. Its steps depend on one
 * another: the finish leads to level 2, where the boost, shop and settings buttons are pressed.
 * The second half presses nothing, so any choice that differs from the defaults has to come from
 * the folder.
 */
using Chute.Engine.Logging;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;
using Chute.Game.Content.Skins;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Shop;

namespace Chute.Game.Tests.Journeys;

/// <summary>Quitting and starting again: the game built anew on the same save file has every choice the player made.</summary>
[Collection(GameCollection.Name)]
public sealed class RestartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row, so the three devices get
    /// separate folders and no row starts from another's save.
    /// </summary>
    private readonly string _profile = Directory.CreateTempSubdirectory("chute-restart-").FullName;

    public void Dispose() => Directory.Delete(_profile, recursive: true);

    [Theory]
    [InlineData(Hands.Mouse)]
    [InlineData(Hands.Keyboard)]
    [InlineData(Hands.Gamepad)]
    public void The_level_coins_boosts_skin_and_settings_are_all_there_after_a_restart(Hands hands)
    {
        int coins, boosts;
        float music;
        var skins = SkinCatalogue.Default;
        // The first game has to be disposed before the second opens the same folder, hence the
        // block; the numbers to compare are declared outside so that they outlive it.
        using (var first = new NewPlayer(_profile, hands))
        {
            first.Step(2);
            first.StartRace();
            first.RideToTheFinish();
            first.Press(GameOverPanelControl.Instance!.NextButton!);
            Assert.True(first.StepUntil(() => first.Scene.buildIndex == 2, 10f), "the payout opens level 2");
            first.StepSeconds(1f);

            first.PressHud(p => p.AdWatchBtn, m => m.boostOfferButton);
            first.Press(first.Find<ShowProp>().GetComponentsInChildren<Button>().Single(b => b.name == "Claim Button"));

            first.PressHud(p => p.ShopBtn, m => m.shopButton);
            Assert.True(first.StepUntil(() => first.Scene.name == SkinShopScene.Name, 2f), "the shop opens");
            first.Step(2);
            var view = first.Find<SkinListView>();
            // The first entry of the list is skin 1 of the catalogue, which the worn-skin check
            // after the restart relies on.
            first.Press(view.contentParent!.GetChild(0).gameObject.GetComponent<Button>()!);
            first.Press(view.BuyBtn!);
            first.Press(first.World.Find("Close Button")!.GetComponent<Button>()!);
            Assert.True(first.StepUntil(() => first.Scene.buildIndex == 2, 2f), "the shop goes back to the race");
            first.Step(2);

            first.PressHud(p => p.SettingBtn, m => m.GetComponentsInChildren<Button>().Single(b => b.name == "Settings Button"));
            var settings = first.Find<SettingsPanel>();
            if (hands != Hands.Mouse)
            {
                // The left key moves the slider only while it has the focus; three taps must end
                // in the same 0.65 to 0.75 band as the mouse click.
                first.FocusOn(settings.musicSlider!);
                for (int i = 0; i < 3; i++) first.TapKey(first.LeftKey);
            }
            else
            {
                // A click at 70% of the width sets about 0.7: on a slider 200 wide starting at x =
                // 100, that is x = 240.
                var r = first.World.UI.GetScreenRect(settings.musicSlider!.GetComponent<RectTransform>()!);
                first.Tap(new System.Numerics.Vector2(r.xMin + r.width * 0.7f, r.center.Y));
            }
            first.Press(settings.fullscreenButton!);
            first.Press(settings.shakeButton!);
            first.Press(settings.frameRateButton!);
            first.Press(settings.closeButton!);

            coins = first.Coins;
            boosts = first.Boosts;
            music = GameSettings.Of(first.World).musicVolume;
            Assert.Equal((2, 2, 0), (first.World.Prefs.GetInt(PrefKeys.CurrentLevel), boosts, first.Log.Count(LogLevel.Error)));
            Assert.InRange(music, 0.65f, 0.75f);
        }

        using var again = new NewPlayer(_profile, hands);
        again.Step(2);
        Assert.Equal(0, again.Log.Count(LogLevel.Warning) + again.Log.Count(LogLevel.Error));
        Assert.Equal(2, again.Scene.buildIndex); // the start scene opens the level reached
        Assert.Equal((coins, boosts), (again.Coins, again.Boosts));
        Assert.Equal("2", again.Find<BoostButtonUI>().countText!.text);
        // Single throws unless exactly one skin model is active, so two skins showing at once
        // would fail here too.
        var worn = again.Find<Player>().GetComponentInChildren<Devida>()!.transform.GetChild(0).Children.Single(c => c.gameObject.activeSelf);
        Assert.Equal(skins.GeSkinInfoAtIndex(1).name, worn.name);
        var settingsAgain = GameSettings.Of(again.World);
        // One press of each button in the first session left fullscreen on, shake off and the
        // third frame rate cap chosen.
        Assert.Equal((music, true, false, GameSettings.FrameRateCaps[2]),
            (settingsAgain.musicVolume, settingsAgain.fullscreen, settingsAgain.cameraShake, settingsAgain.frameRateCap));
        // The mixer is checked as well as the setting: a volume that is loaded but not applied
        // would fail here.
        Assert.Equal(music, again.World.AudioMixer.musicVolume);
        Assert.Equal(1, again.World.Prefs.GetInt(PrefKeys.PropGuide));
    }
}
