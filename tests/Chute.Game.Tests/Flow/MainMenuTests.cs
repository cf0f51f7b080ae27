/*
 * Tests the splash scene: its timed progress bar, the choice of scene that follows, and its layout
 * in different window shapes. Each test builds the numbered scenes, adds the splash as a named
 * scene and loads it by name. World steps then drive the bar until the menu opens the scene stored
 * under PrefKeys.SaveLevel, or scene 1 if that is missing or invalid.
 */
using Chute.Engine.Logging;
using Chute.Engine.UI;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class MainMenuTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 3)]
    public void The_bar_fills_for_two_seconds_of_game_time_then_the_saved_scene_opens(int? saved, int expectedScene)
    {
        using var world = FlowWorlds.WithBuild(4);
        world.Scenes.AddNamed(MainMenuScene.Definition);
        if (saved is { } s) world.Prefs.SetInt(PrefKeys.SaveLevel, s);
        world.Load(MainMenuScene.Name);
        var menu = world.FindObjectOfType<MainMenu>()!;

        // After 110 steps the two seconds are not quite over, so the splash is still active with
        // its bar just above nine tenths. The 15 steps that follow carry it past the end.
        world.Step(110, TestWorld.Dt);
        Assert.Equal(MainMenuScene.Name, world.Scenes.ActiveScene.name);
        Assert.Equal(menu.fill1amout, menu.fillbar!.fillAmount);
        Assert.InRange(menu.fillbar.fillAmount, 0.9f, 0.95f);

        world.Step(15, TestWorld.Dt);
        Assert.Equal(expectedScene, world.Scenes.ActiveScene.buildIndex);
    }

    /// <summary>
    /// Four scenes occupy indices 0 to 3, so 4 is the first value past the end, and negative values
    /// are out of range too.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_saved_scene_that_does_not_exist_opens_level_one_with_one_warning(int saved)
    {
        using var world = FlowWorlds.WithBuild(out var log, 4);
        world.Scenes.AddNamed(MainMenuScene.Definition);
        world.Prefs.SetInt(PrefKeys.SaveLevel, saved);
        world.Load(MainMenuScene.Name);

        world.Step(130, TestWorld.Dt);

        Assert.Equal(1, world.Scenes.ActiveScene.buildIndex);
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Half_speed_time_keeps_the_splash_up_twice_as_long()
    {
        using var world = FlowWorlds.WithBuild(2);
        world.Scenes.AddNamed(MainMenuScene.Definition);
        world.Load(MainMenuScene.Name);
        world.Time.timeScale = 0.5f;

        // At half speed 200 steps count as 100, short of the two seconds; 50 more bring the total
        // to 125, which is past them.
        world.Step(200, TestWorld.Dt);
        Assert.Equal(MainMenuScene.Name, world.Scenes.ActiveScene.name);
        world.Step(50, TestWorld.Dt);
        Assert.Equal(1, world.Scenes.ActiveScene.buildIndex);
    }

    [Fact]
    public void The_splash_shows_the_games_title()
    {
        using var world = FlowWorlds.WithBuild(2);
        world.Scenes.AddNamed(MainMenuScene.Definition);
        world.Load(MainMenuScene.Name);
        Assert.Contains(world.FindObjectsOfType<Text>(), t => t.text == "Chute Racers");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_splash_keeps_its_title_and_extras_button_a_good_size_and_inside_a_wide_or_tall_window(int width, int height)
    {
        using var world = FlowWorlds.WithBuild(4);
        // The window size is set before the scene loads, so the splash is built for that shape.
        world.Input.ScreenWidth = width;
        world.Input.ScreenHeight = height;
        world.Scenes.AddNamed(MainMenuScene.Definition);
        world.Load(MainMenuScene.Name);
        world.Step(TestWorld.Dt);
        var canvas = world.Find("Splash Canvas")!.GetComponent<Canvas>()!;
        var extras = world.Find("Extras")!.GetComponent<RectTransform>()!;
        var title = world.Find("Title")!.GetComponent<Text>()!;

        // Sizes are in canvas units, so multiplying by scaleFactor gives the pixels on screen. The
        // width check below needs no factor because both of its sides are canvas units.
        Assert.True(extras.sizeDelta.Y * canvas.scaleFactor >= 60f, $"the Extras button is {extras.sizeDelta.Y * canvas.scaleFactor} px tall");
        Assert.True(title.fontSize * canvas.scaleFactor >= 80f, $"the title is {title.fontSize * canvas.scaleFactor} px");
        Assert.True(title.preferredWidth <= canvas.size.X, $"the title ({title.preferredWidth}) overflows the canvas ({canvas.size.X})");
    }
}
