/*
 * Checks how the HUD's game state moves from None to LevelStarted or LevelFailed, and that the
 * racer, the rivals and the prompt follow it. Each test builds a HudFixture with level 1 loaded,
 * feeds it scripted touches or keys, and steps frames so that the input is read. Outcomes are
 * reported through the level-end panel's EnablePanel, which changes the canvas state within the
 * call.
 */
using Chute.Game.Rivals;
using System.Numerics;
using Chute.Engine.Input;
using Chute.Game.Core;

namespace Chute.Game.Tests.Flow;

/// <summary>
/// The fixture reaches the HUD through static Instance properties, and xunit does not run classes
/// of one collection in parallel with each other.
/// </summary>
[Collection(GameCollection.Name)]
public class GameCanvasTests
{
    [Fact]
    public void The_first_touch_off_the_buttons_starts_the_level_and_clears_the_prompt()
    {
        using var hud = new HudFixture();
        hud.Step(30);
        Assert.Equal(GameState.None, hud.Canvas.gameState);
        var tutorial = hud.Panel.handTutorialControl!;
        Assert.True(tutorial.gameObject.activeSelf);
        Assert.True(hud.Panel.tapToPlaybg!.activeSelf);
        Assert.Equal("level 1", hud.Panel.levelNumberText!.text);

        // A press on a corner button is the button's: neither the HUD nor the racer starts.
        hud.Tap(hud.Panel.SettingBtn!);
        Assert.Equal(GameState.None, hud.Canvas.gameState);
        Assert.False(hud.Player._movements.isStart);
        // The tap on the corner button opened the settings, which are put away before the press in
        // the open.
        hud.Find<Chute.Game.Flow.ShopPopManager>().HideSettingUi();

        hud.Input.Press(new Vector2(640, 400));
        // The state changes on the press frame; the release comes later and is not needed to
        // start.
        hud.Step();
        Assert.Equal(GameState.LevelStarted, hud.Canvas.gameState);
        Assert.True(hud.Player._movements.isStart);
        Assert.False(hud.Panel.tapToPlaybg.activeSelf);

        hud.Input.Release();
        hud.Step(20);
        Assert.Equal(GameState.LevelStarted, hud.Canvas.gameState);
        Assert.False(tutorial.gameObject.activeSelf); // faded, then put away
        Assert.Equal(0f, tutorial.Hand!.alpha, 3);

        hud.TapMiddle();
        Assert.Equal(GameState.LevelStarted, hud.Canvas.gameState);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_the_first_touch_that_starts_the_race()
    {
        using var hud = new HudFixture();
        hud.Step(30);
        var rivals = hud.World.FindObjectsOfType<AIPathFollower>();
        // Assert.All passes on an empty list, so the rivals must be shown to exist first.
        Assert.NotEmpty(rivals);

        hud.QuickTap(new Vector2(640, 400));

        Assert.Equal(GameState.LevelStarted, hud.Canvas.gameState);
        Assert.True(hud.Player._movements.isStart);
        Assert.All(rivals, r => Assert.True(r.isStart));
        Assert.False(hud.Panel.tapToPlaybg!.activeSelf);
    }

    [Fact]
    public void A_key_starts_the_level_like_a_touch_and_later_keys_leave_the_state_alone()
    {
        using var hud = new HudFixture();
        hud.Input.HoldKey(Key.Space);
        hud.Step();
        Assert.Equal(GameState.LevelStarted, hud.Canvas.gameState);
        hud.Input.ReleaseKey(Key.Space);
        hud.Step();

        hud.GameOver.EnablePanel(GameState.LevelFailed, 1.5f);
        hud.Input.HoldKey(Key.A);
        hud.Step();
        Assert.Equal(GameState.LevelFailed, hud.Canvas.gameState);
    }

    [Fact]
    public void A_fall_before_the_first_touch_fails_the_level_and_a_fresh_scene_starts_over()
    {
        using var hud = new HudFixture();
        hud.GameOver.EnablePanel(GameState.LevelFailed, 1.5f);
        Assert.Equal(GameState.LevelFailed, hud.Canvas.gameState);

        // A touch starts a level only from None; after a failure it must not bring LevelStarted
        // back.
        hud.TapMiddle();
        Assert.Equal(GameState.LevelFailed, hud.Canvas.gameState);

        hud.World.Load(1);
        // Canvas looks up the static instance on each use, so this reads the new scene's canvas
        // and not the one that failed.
        Assert.Equal(GameState.None, hud.Canvas.gameState);
        Assert.False(hud.GameOver.gameObject.activeSelf);
    }

    [Fact]
    public void The_canvas_boost_entry_fires_the_players_super_boost()
    {
        using var hud = new HudFixture();
        hud.TapMiddle();
        hud.Step(30);
        // Starting the race must not boost by itself, or the check after the call would prove
        // nothing.
        Assert.False(hud.Player._movements.isSuperBoosting);
        hud.Canvas.ActivateSuperBoost();
        hud.Step();
        Assert.True(hud.Player._movements.isSuperBoosting);
    }
}
