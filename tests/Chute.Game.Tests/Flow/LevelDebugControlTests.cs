/*
 * Checks the level debug panel: when it opens, and what its load button does with typed text. The
 * tests build a world through FlowWorlds, get a panel on a fresh canvas from Panel, then call the
 * button handlers directly. The load handler is called inside MakeCurrent, and a load it requests
 * is carried out by the next world step.
 */
using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Game.Core;
using Chute.Game.Flow;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class LevelDebugControlTests
{
    private static LevelDebugControl Panel(World world, bool permit) =>
        LevelDebugControl.Create(UiFactory.CreateCanvas(world), permit);

    /// <summary>
    /// Both flags must be true. Where the first press is refused, the second must not open the
    /// panel either, so the last assertion holds in every row.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_panel_opens_only_where_the_scene_permits_it_and_the_game_runs_with_debug(bool permit, bool debugMode, bool opens)
    {
        using var world = FlowWorlds.WithBuild(4, debugMode);
        var panel = Panel(world, permit);
        Assert.False(panel.bottomPanel!.activeSelf);

        panel.OnPanelActivateButtonPressed();
        Assert.Equal(opens, panel.bottomPanel.activeSelf);
        panel.OnPanelActivateButtonPressed();
        Assert.False(panel.bottomPanel.activeSelf);
    }

    [Fact]
    public void A_typed_level_becomes_the_counter_and_loads()
    {
        using var world = FlowWorlds.WithBuild(10, debugMode: true);
        world.Load(2);
        var panel = Panel(world, permit: true);
        panel.OnPanelActivateButtonPressed();
        panel.levelInput!.text = "7";

        using (world.MakeCurrent()) panel.OnLevelLoadButtonPressed();
        world.Step(TestWorld.Dt);

        Assert.Equal(7, world.CurrentLevel());
        Assert.Equal(7, world.Scenes.ActiveScene.buildIndex);
    }

    /// <summary>
    /// Fractions, exponents and words are refused, and so are whole numbers below 1; the stored 4
    /// must survive and no load may be queued.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("2.5")]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("1e3")]
    public void Text_that_names_no_level_is_refused_and_nothing_changes(string typed)
    {
        using var world = FlowWorlds.WithBuild(10, debugMode: true);
        world.Prefs.SetInt(PrefKeys.CurrentLevel, 4);
        var panel = Panel(world, permit: true);
        panel.levelInput!.text = typed;

        using (world.MakeCurrent()) panel.OnLevelLoadButtonPressed();

        Assert.Equal(4, world.CurrentLevel());
        Assert.False(world.Scenes.IsLoadPending);
    }
}
