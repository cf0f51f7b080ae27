/*
 * Covers how the stored level counter turns into a scene to play, how winning moves it on, and how
 * the start scene or a directly opened level sets it. Most tests write PrefKeys.CurrentLevel,
 * create or find a LevelLoader, and then compare the counter with the active build index.
 * World.Load switches scenes at once, while a load asked for by game code waits for the next Step.
 * The last test is separate and follows the looping label fade from Constants.
 */
using Chute.Engine.Logging;
using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class LevelLoaderTests
{
    /// <summary>
    /// A counter of 0 is not written at all, so that case runs with the key absent. The preference
    /// is set before the loader is added, so the loader finds it from the moment it exists.
    /// </summary>
    private static LevelLoader LoaderIn(World world, int counter)
    {
        if (counter != 0) world.Prefs.SetInt(PrefKeys.CurrentLevel, counter);
        return world.AddObject<LevelLoader>("LevelLoader");
    }

    /// <summary>
    /// Ten scenes give build indices 0 to 9. Counters up to 9 map to themselves; past that, the
    /// eight scenes 2 to 9 repeat, as 2 + (counter - 10) % 8. Counter 17 gives 2 + 7 = 9, and 18
    /// wraps to 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(9, 9)]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    [InlineData(15, 7)]
    [InlineData(16, 8)]
    [InlineData(17, 9)]
    [InlineData(18, 2)]
    [InlineData(26, 2)]
    public void Counters_past_the_last_scene_cycle_through_the_levels_after_the_opening_one(int counter, int expectedScene)
    {
        using var world = FlowWorlds.WithBuild(10);
        Assert.Equal(expectedScene, LoaderIn(world, counter).Actual_Level_Index());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(57)]
    public void A_build_with_one_level_always_plays_it(int counter)
    {
        using var world = FlowWorlds.WithBuild(2);
        Assert.Equal(1, LoaderIn(world, counter).Actual_Level_Index());
    }

    /// <summary>
    /// With scenes 1 and 2 both counted as opening levels, the repeating range is empty, so counter
    /// 7 must fall back to scene 2.
    /// </summary>
    [Fact]
    public void A_build_with_only_opening_levels_replays_the_last_one_instead_of_failing()
    {
        using var world = FlowWorlds.WithBuild(3);
        var loader = LoaderIn(world, 7);
        loader.initialLevels = 2;
        Assert.Equal(2, loader.Actual_Level_Index());
    }

    [Fact]
    public void First_launch_opens_level_one_from_the_start_scene_and_stores_the_counter()
    {
        using var world = FlowWorlds.WithBuild(4, start: StartScene.Definition);
        world.Load(0);
        Assert.Equal(1, world.CurrentLevel());

        world.Step(TestWorld.Dt);
        Assert.Equal(1, world.Scenes.ActiveScene.buildIndex);
        Assert.Single(world.FindObjectsOfType<LevelLoader>());
    }

    [Fact]
    public void The_start_scene_opens_the_stored_level()
    {
        using var world = FlowWorlds.WithBuild(4, start: StartScene.Definition);
        world.Prefs.SetInt(PrefKeys.CurrentLevel, 3);
        world.Load(0);
        world.Step(TestWorld.Dt);
        Assert.Equal(3, world.Scenes.ActiveScene.buildIndex);
    }

    /// <summary>
    /// The counter saturates: int.MaxValue stays where it is instead of wrapping to a negative
    /// number. Completing a level only stores the count; loading is a separate call.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 10)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Winning_raises_the_counter_by_one_and_loads_nothing(int stored, int expected)
    {
        using var world = FlowWorlds.WithBuild(10);
        var loader = LoaderIn(world, stored);
        loader.LevelCompleted();
        Assert.Equal(expected, world.CurrentLevel());
        Assert.False(world.Scenes.IsLoadPending);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_counter_below_one_opens_level_one_from_the_start_scene_with_one_warning(int stored)
    {
        using var world = FlowWorlds.WithBuild(out var log, 4, start: StartScene.Definition);
        world.Prefs.SetInt(PrefKeys.CurrentLevel, stored);
        world.Load(0);
        world.Step(TestWorld.Dt);

        Assert.Equal(1, world.Scenes.ActiveScene.buildIndex);
        Assert.Equal(1, world.CurrentLevel());
        // The warning has to name the preference key, and the single match proves that the bad
        // value is reported once, not on each read.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"CurrentLevel\"", StringComparison.Ordinal));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Winning_the_last_scene_loads_the_first_level_after_the_opening_one()
    {
        using var world = FlowWorlds.WithBuild(10);
        world.Load(9);
        var loader = LoaderIn(world, 9);
        // The win raises 9 to 10, and 10 maps to scene 2 in a build of ten.
        loader.LevelCompleted();
        loader.LoadLevel();
        world.Step(TestWorld.Dt);
        Assert.Equal(2, world.Scenes.ActiveScene.buildIndex);
    }

    /// <summary>Stands in for the in-race panel, which asks for the loader when it is created.</summary>
    private sealed class DirectPlayProbe : Component
    {
        /// <summary>
        /// Reading Instance yields the loader, and isInitScene guards the call so that the counter
        /// is taken from the opened scene only the first time.
        /// </summary>
        protected override void Awake()
        {
            var loader = Singleton<LevelLoader>.Instance;
            if (!loader.isInitScene) loader.SetLevelIndexForDirectPlay();
        }
    }

    [Fact]
    public void A_level_opened_directly_becomes_the_current_level_once_per_run()
    {
        using var world = FlowWorlds.WithBuild(6, level: (w, i) => { if (i > 0) w.AddObject<DirectPlayProbe>("HUD"); });
        world.Load(5);
        Assert.Equal(5, world.CurrentLevel());
        var loader = Assert.Single(world.FindObjectsOfType<LevelLoader>());
        Assert.True(loader.isInitScene);

        // The first load stored 5 and the win makes it 6. Opening scene 5 again must not pull the
        // counter back to 5, which works only because the same loader outlives the reload with
        // isInitScene still true.
        loader.LevelCompleted();
        world.Load(5);
        Assert.Equal(6, world.CurrentLevel());
        Assert.Same(loader, Assert.Single(world.FindObjectsOfType<LevelLoader>()));
    }

    [Fact]
    public void The_fade_loops_back_and_forth_under_the_labels_name()
    {
        using var world = TestWorld.Create();
        var canvas = UiFactory.CreateCanvas(world);
        var label = UiFactory.CreateText(canvas.transform, "Tap To Start", "TAP", default, default, new(200, 50));
        Constants.FadeInOutAnimation(label, 0.2f, 0.5f);

        // Thirty steps take the label from 1 down to 0.2, thirty more bring it back, and fifteen
        // more leave it partway down again.
        world.Step(30, TestWorld.Dt);
        Assert.Equal(0.2f, label.alpha, 0.02f);
        world.Step(30, TestWorld.Dt);
        Assert.Equal(1f, label.alpha, 0.02f);
        world.Step(15, TestWorld.Dt);
        Assert.InRange(label.alpha, 0.25f, 0.95f);

        // The tween is registered under the object's name, not its text "TAP"; a count of 1 shows
        // that a single tween drives the whole loop.
        Assert.Equal(1, world.Tweens.Kill("Tap To Start"));
    }
}
