/*
 * Exercises pausing during a race, along with the popups, settings and level-end panel that share
 * its key and focus handling. HudFixture supplies a running level; Tap feeds it key presses, and
 * Racing brings it to one second into the race. Pausing sets the time scale to 0 while the
 * interface keeps running, so the tests can step on through menus and compare frozen game values.
 * Escape works from the top layer down: an open popup or list closes before the pause itself ends.
 */
using Chute.Engine.Input;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Race;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class PauseMenuTests
{
    /// <summary>
    /// The key is held for one step and released for another, so the game sees both the press and
    /// the release. Without the second step, two taps of the same key in a row could look like one
    /// long hold.
    /// </summary>
    private static void Tap(HudFixture hud, Key key)
    {
        hud.Input.HoldKey(key);
        hud.Step();
        hud.Input.ReleaseKey(key);
        hud.Step();
    }

    /// <summary>
    /// The middle tap starts the race, and the extra second puts the racers in motion. The caller
    /// owns the fixture and must dispose of it.
    /// </summary>
    private static HudFixture Racing()
    {
        var hud = new HudFixture();
        hud.TapMiddle();
        hud.StepSeconds(1f);
        return hud;
    }

    [Fact]
    public void Esc_stops_game_time_and_the_racers_while_the_menu_keeps_working_and_Esc_again_resumes()
    {
        using var hud = Racing();
        var menu = hud.Find<PauseMenu>();
        var rider = hud.Player.GetComponent<PathFollower>()!;
        Tap(hud, Key.Escape);
        Assert.True(menu.isPaused);
        Assert.True(menu.panel!.activeSelf);
        Assert.Equal(PauseMenu.MusicDuck, hud.World.AudioMixer.musicDuck);

        // Both values are read after the pause has taken effect, so any change during the next
        // second would mean that game time or the rider is still moving.
        float time = hud.World.Time.time, distance = rider.distanceTravelled;
        hud.StepSeconds(1f);
        Assert.Equal(time, hud.World.Time.time);
        Assert.Equal(distance, rider.distanceTravelled);

        // The UI runs on: Down moves from Resume to Settings and Enter opens the popup.
        Tap(hud, Key.Down);
        Tap(hud, Key.Enter);
        Assert.True(menu.popups!.IsShowing(PauseMenu.SettingsPopupId));
        // Esc closes the popup first and the game stays paused; the next Esc resumes.
        Tap(hud, Key.Escape);
        Assert.Null(menu.popups.activePopupId);
        Assert.True(menu.isPaused);
        // Back on the menu, the focus is where the player left it.
        Assert.Equal("Settings Button", hud.World.UI.eventSystem!.focused!.name);
        Tap(hud, Key.Escape);
        Assert.False(menu.isPaused);
        Assert.Equal((1f, 1f), (hud.World.Time.timeScale, hud.World.AudioMixer.musicDuck));
        hud.StepSeconds(0.5f);
        // Resuming has to set the rider moving again, not just restore the time scale.
        Assert.True(rider.distanceTravelled > distance);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.PadStart)]
    public void P_and_the_pads_Start_pause_and_resume_too(Key key)
    {
        using var hud = Racing();
        var menu = hud.Find<PauseMenu>();
        Tap(hud, key);
        Assert.True(menu.isPaused);
        Tap(hud, key);
        Assert.False(menu.isPaused);
    }

    [Fact]
    public void Switching_away_from_the_window_pauses_the_race()
    {
        using var hud = Racing();
        // Only the focus flag changes here; the menu has to notice it during the next step.
        hud.Input.windowFocused = false;
        hud.Step();
        Assert.True(hud.Find<PauseMenu>().isPaused);
        Assert.Equal(0f, hud.World.Time.timeScale);
    }

    [Fact]
    public void Restart_plays_the_level_again_at_full_speed()
    {
        using var hud = Racing();
        var menu = hud.Find<PauseMenu>();
        menu.Pause();
        hud.Step();
        menu.RestartLevel();
        hud.Step(2);
        Assert.Equal("Level 1", hud.SceneName);
        // A different menu instance proves that the scene was really rebuilt. GameState.None then
        // shows that the new race is waiting for its start tap and is not already running.
        Assert.NotSame(menu, hud.Find<PauseMenu>());
        Assert.False(hud.Find<PauseMenu>().isPaused);
        Assert.Equal(1f, hud.World.Time.timeScale);
        Assert.Equal(GameState.None, hud.Canvas.gameState);
    }

    [Fact]
    public void Quit_game_asks_the_host_to_close_and_Extras_opens_the_list_over_the_paused_race()
    {
        using var hud = Racing();
        var menu = hud.Find<PauseMenu>();
        menu.Pause();
        menu.OpenExtras();
        hud.Step();
        Assert.True(ExtrasMenu.IsOpen(hud.World));
        Assert.True(menu.isPaused);
        // Esc closes the list, not the pause.
        Tap(hud, Key.Escape);
        Assert.False(ExtrasMenu.IsOpen(hud.World));
        Assert.True(menu.isPaused);

        // The flag is checked on both sides of the call, since opening the extras list must not
        // request a quit as well.
        Assert.False(hud.World.QuitRequested);
        menu.QuitGame();
        Assert.True(hud.World.QuitRequested);
    }

    [Fact]
    public void The_settings_popup_opened_from_the_HUD_holds_the_race_until_it_closes()
    {
        using var hud = Racing();
        var menu = hud.Find<PauseMenu>();
        hud.Find<ShopPopManager>().SettingUi();
        hud.Step();
        // A popup opened from the HUD stops time through isHolding, a state separate from
        // isPaused. Closing it therefore returns straight to the race, with no pause menu left
        // behind.
        Assert.True(menu.isHolding);
        Assert.False(menu.isPaused);
        Assert.Equal(0f, hud.World.Time.timeScale);
        Tap(hud, Key.Escape);
        Assert.False(menu.isHolding);
        Assert.False(menu.isPaused);
        Assert.Equal(1f, hud.World.Time.timeScale);
    }

    [Fact]
    public void The_settings_switches_work_from_the_keys_and_the_mouse_and_land_in_the_store()
    {
        using var hud = Racing();
        var menu = hud.Find<PauseMenu>();
        menu.Pause();
        menu.OpenSettings();
        hud.Step();
        var panel = hud.Find<SettingsPanel>();
        Assert.Same(panel.musicSlider, hud.World.UI.eventSystem!.focused);

        // One Left press on the focused slider leaves 0.9, and that same value must reach the
        // store, the label and the mixer.
        Tap(hud, Key.Left);
        Assert.Equal(0.9f, hud.World.Prefs.GetFloat(GameSettings.MusicVolumeKey), 4);
        Assert.Equal("90%", panel.musicValue!.text);
        Assert.Equal(0.9f, hud.World.AudioMixer.musicVolume, 4);

        hud.Tap(panel.shakeButton!);
        // The default passed here is 1, so a setting that was never written would read as 1 and
        // fail the check; only a stored 0 passes.
        Assert.Equal(0, hud.World.Prefs.GetInt(GameSettings.CameraShakeKey, 1));
        Assert.Equal(SettingsPanel.Off, SettingsPanel.LabelOf(panel.shakeButton));
        Assert.False(hud.World.Cameras.shakeEnabled);

        hud.Tap(panel.frameRateButton!);
        Assert.Equal("120 fps", SettingsPanel.LabelOf(panel.frameRateButton));
        Assert.Equal(120, hud.World.Display.frameRateCap);

        hud.Tap(panel.closeButton!);
        // Closing the popup with its button leaves the pause in place, just as Escape does.
        Assert.Null(menu.popups!.activePopupId);
        Assert.True(menu.isPaused);
    }

    [Fact]
    public void The_level_end_panel_is_worked_by_the_keys_the_doubled_reward_first_and_Enter_pays_once()
    {
        using var hud = new HudFixture(coins: 10);
        hud.TapMiddle();
        // First place is forced by hand because the race is cut short long before the finish.
        hud.Player.GetComponent<DistanceCounter>()!.rank = 1;
        hud.GameOver.EnablePanel(GameState.LevelCompleted, 3f);
        // The wait outlasts the 3 seconds given to EnablePanel and leaves two more for the panel
        // to settle before its focus is read.
        hud.StepSeconds(3.1f + 2f);
        var events = hud.World.UI.eventSystem!;
        Assert.Same(hud.GameOver.doubleButton, events.focused);
        Assert.Same(hud.GameOver.doubleButton!.targetGraphic, hud.World.UI.FocusedGraphic);

        hud.Input.HoldKey(Key.Enter);
        // Enter stays down across all these steps, so a payout that repeated on each frame would
        // inflate the total. The limit of 400 steps makes a stuck panel fail the next assertion
        // instead of looping forever.
        for (int i = 0; i < 400 && hud.SceneName == "Level 1"; i++) hud.Step();
        Assert.Equal("Level 2", hud.SceneName);
        // First place earns 260 coins, doubled to 520, on top of the 10 held at the start.
        Assert.Equal(10 + 520, hud.Coins);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadStart)]
    public void Before_the_start_the_pause_key_pauses_without_starting_the_race_or_the_count(Key key)
    {
        using var hud = new HudFixture();
        hud.StepSeconds(0.5f);
        Tap(hud, key);
        Assert.True(hud.Find<PauseMenu>().isPaused);
        // The key must not count as the tap that starts the race, so the state stays None and the
        // timer stays stopped.
        Assert.Equal(GameState.None, hud.Canvas.gameState);
        Assert.False(hud.Find<Chute.Game.Flow.Timer>().isStart);
    }

    [Fact]
    public void From_the_pause_menu_the_keys_alone_open_the_boost_offer_and_claim_it()
    {
        using var hud = new HudFixture(boosts: 1);
        hud.TapMiddle();
        hud.StepSeconds(0.5f);
        var menu = hud.Find<PauseMenu>();
        Tap(hud, Key.Escape);
        // Resume, Settings, Skin shop, Free boosts.
        for (int i = 0; i < 3; i++) Tap(hud, Key.Down);
        Assert.Same(menu.boostOfferButton, hud.World.UI.eventSystem!.focused);
        Tap(hud, Key.Enter);
        // Opening the offer closes the pause menu, and the next Enter goes to the offer's claim
        // without any focus move in between.
        Assert.False(menu.isPaused);
        var offer = hud.Find<UiManager>().PropeffView!;
        Assert.True(offer.activeSelf);

        Tap(hud, Key.Enter);
        Assert.Equal(1 + ShowProp.Award, hud.Boosts);
        Assert.True(menu.shopButton!.gameObject.activeSelf);
    }
}
