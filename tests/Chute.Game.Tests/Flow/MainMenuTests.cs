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

        world.Step(110, TestWorld.Dt);
        Assert.Equal(MainMenuScene.Name, world.Scenes.ActiveScene.name);
        Assert.Equal(menu.fill1amout, menu.fillbar!.fillAmount);
        Assert.InRange(menu.fillbar.fillAmount, 0.9f, 0.95f);

        world.Step(15, TestWorld.Dt);
        Assert.Equal(expectedScene, world.Scenes.ActiveScene.buildIndex);
    }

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
}
