/*
 * Checks the extras menu: which modes it lists, how a mode is entered and left, and how the open
 * list holds back the splash scene. The tests register scenes, open the list by code, by the
 * splash button or as its own scene, then drive it with Click and Press. Both helpers step the
 * world themselves, since scene changes show only after frames have run.
 */
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI.Widgets;
using Chute.Game.Flow;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class ExtrasMenuTests
{
    private static void Click(World world, string button)
    {
        // Invokes the handler directly, so no pointer position or hit test is involved. The button
        // has to exist by this name in the active scene.
        world.Find(button)!.GetComponent<Button>()!.onClick.Invoke();
        world.Step(TestWorld.Dt);
    }

    private static void Press(World world, ScriptedInput input, Key key)
    {
        input.HoldKey(key);
        world.Step(TestWorld.Dt);
        // The key is let go with a frame of its own, so it is not still held when the next scene
        // runs.
        input.ReleaseKey(key);
        world.Step(TestWorld.Dt);
    }

    [Fact]
    public void The_list_shows_only_the_registered_modes_in_its_own_order()
    {
        using var world = TestWorld.WithScene(_ => { });
        // Registered in the opposite order to the expected list, which shows that the menu's order
        // wins over the order of registration.
        world.Scenes.AddNamed(new SceneDefinition("LaneRun", _ => { }));
        world.Scenes.AddNamed(new SceneDefinition("RoadBuilder", _ => { }));
        Assert.Equal(["RoadBuilder", "LaneRun"], ExtrasMenu.Open(world).entries);
        // Opening twice gives the same panel, not a second one on top.
        Assert.Same(ExtrasMenu.Open(world), world.FindObjectOfType<ExtrasPanel>());

        using var bare = TestWorld.WithScene(_ => { });
        Assert.Empty(ExtrasMenu.Open(bare).entries);
        Assert.NotNull(bare.Find("Empty"));
    }

    [Fact]
    public void A_mode_chosen_from_a_paused_level_runs_at_normal_speed_and_escape_there_returns_to_the_level()
    {
        using var world = TestWorld.Create(seed: 2);
        GameScenes.Register(world);
        var input = new ScriptedInput();
        world.InputSource = input;
        world.Scenes.LoadScene(1);
        world.Step(2, TestWorld.Dt);
        // The pause is set before the list opens, so the speed of 1 checked later must come from
        // entering the mode.
        world.Time.timeScale = 0f;
        ExtrasMenu.Open(world);
        world.Step(TestWorld.Dt);

        Click(world, RoadBuilderScene.Name);
        world.Step(TestWorld.Dt);
        Assert.Equal(RoadBuilderScene.Name, world.Scenes.ActiveScene.name);
        Assert.Equal(1f, world.Time.timeScale);

        Press(world, input, Key.Escape);
        Assert.Equal(1, world.Scenes.ActiveScene.buildIndex);
    }

    [Fact]
    public void Escape_closes_the_list_over_a_scene_and_the_splash_waits_while_it_is_open()
    {
        using var world = TestWorld.Create();
        GameScenes.Register(world);
        var input = new ScriptedInput();
        world.InputSource = input;
        world.Scenes.LoadScene(MainMenuScene.Name);
        world.Step(TestWorld.Dt);
        Click(world, "Extras");
        Assert.True(ExtrasMenu.IsOpen(world));
        // 180 frames is longer than the 150 that are enough to leave the splash once the list is
        // closed, so the wait must have been held.
        world.Step(180, TestWorld.Dt);
        Assert.Equal(MainMenuScene.Name, world.Scenes.ActiveScene.name);

        Press(world, input, Key.Escape);
        Assert.False(ExtrasMenu.IsOpen(world));
        world.Step(150, TestWorld.Dt);
        Assert.NotEqual(MainMenuScene.Name, world.Scenes.ActiveScene.name);
    }

    [Fact]
    public void In_the_extras_scene_a_mode_left_returns_to_the_list_and_back_goes_on_to_the_game()
    {
        using var world = TestWorld.Create(seed: 2);
        GameScenes.Register(world);
        var input = new ScriptedInput();
        world.InputSource = input;
        world.Scenes.LoadScene(ExtrasMenu.SceneName);
        world.Step(TestWorld.Dt);

        Click(world, ModuleTrackScene.Name);
        world.Step(TestWorld.Dt);
        Assert.Equal(ModuleTrackScene.Name, world.Scenes.ActiveScene.name);
        Press(world, input, Key.Escape);
        Assert.Equal(ExtrasMenu.SceneName, world.Scenes.ActiveScene.name);

        Click(world, "Back");
        world.Step(2, TestWorld.Dt);
        Assert.True(world.Scenes.ActiveScene.buildIndex >= 0, "the start scene, then the stored level");
    }
}
