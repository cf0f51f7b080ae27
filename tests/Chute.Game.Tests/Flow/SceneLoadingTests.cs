/*
 * Tests moving between named scenes: SceneSwitcher remembers where the player came from, and
 * LoadingManager shows a progress screen before its target. ShopWorld provides three numbered
 * scenes, a shop and the loading screen. The singleton and the remembered names are used inside
 * MakeCurrent, which selects the world they belong to. A requested switch is carried out by a
 * later step, so tests step before they look at the active scene.
 */
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Flow;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters
/// because these tests use static members such as SceneSwitcher.lastSceneName.
/// </summary>
[Collection(GameCollection.Name)]
public class SceneLoadingTests
{
    private static World ShopWorld(out MemoryLogSink log)
    {
        // Each numbered scene gets its own marker object, so a test can tell a reloaded scene from
        // one that was kept.
        var world = FlowWorlds.WithBuild(out log, 3, level: (w, i) => w.CreateObject($"Race Marker {i}"));
        world.Scenes.AddNamed(new SceneDefinition("SkinShop", w => w.CreateObject("Shop")));
        world.Scenes.AddNamed(LoadingScene.Definition);
        return world;
    }

    [Fact]
    public void Going_back_with_nothing_remembered_only_warns()
    {
        using var world = ShopWorld(out var log);
        world.Load(1);
        using var _ = world.MakeCurrent();
        Singleton<SceneSwitcher>.Instance.BackToLastScene();
        Assert.True(log.Contains(LogLevel.Warning, "⚠ 没有记录上一个场景！"));
        Assert.False(world.Scenes.IsLoadPending);
    }

    [Fact]
    public void The_shop_returns_to_the_race_it_was_opened_from_restarted()
    {
        using var world = ShopWorld(out _);
        world.Load(2);
        var marker = world.Find("Race Marker 2")!;
        SceneSwitcher switcher;
        using (world.MakeCurrent()) switcher = Singleton<SceneSwitcher>.Instance;

        switcher.LoadScene("SkinShop");
        world.Step(TestWorld.Dt);
        Assert.Equal("SkinShop", world.Scenes.ActiveScene.name);

        // Going back twice shows that the return does not overwrite the memory: the second call
        // starts from Level 2 and loads Level 2 again. The first marker stays destroyed, and a new
        // one stands in its place each time.
        for (int back = 0; back < 2; back++)
        {
            switcher.BackToLastScene();
            world.Step(TestWorld.Dt);
            Assert.Equal(2, world.Scenes.ActiveScene.buildIndex);
            Assert.True(marker.IsDestroyed);
            Assert.NotSame(marker, world.Find("Race Marker 2"));
        }
        using (world.MakeCurrent()) Assert.Equal("Level 2", SceneSwitcher.lastSceneName);
    }

    [Fact]
    public void A_new_world_remembers_no_scene_and_no_target()
    {
        // The first world is given both a remembered scene and a target, then disposed of at the
        // end of this block, before the second one is created.
        using (var old = ShopWorld(out _))
        {
            old.Load(1);
            using var _ = old.MakeCurrent();
            Singleton<SceneSwitcher>.Instance.LoadScene("SkinShop");
            LoadingManager.targetScene = "Level 2";
        }
        using var fresh = TestWorld.Create();
        using var __ = fresh.MakeCurrent();
        Assert.Equal("", SceneSwitcher.lastSceneName);
        Assert.Equal("", LoadingManager.targetScene);
    }

    /// <summary>
    /// The ratio is progress / 0.9, capped at 1: 0.45 gives 0.5, and a progress of 1 gives 1
    /// instead of 1.11.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.81f, 0.9f, "90%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    public void The_bar_reads_the_progress_over_the_held_point(float progress, float ratio, string text)
    {
        Assert.Equal(ratio, LoadingManager.ProgressRatio(progress), 1e-5f);
        Assert.Equal(text, LoadingManager.Percent(LoadingManager.ProgressRatio(progress)));
    }

    [Fact]
    public void The_hold_begins_at_ninety_percent_and_halves_round_to_even()
    {
        // No tolerance is allowed here: float rounding must not leave 0.81 / 0.9 just below the
        // 0.9 threshold.
        Assert.True(LoadingManager.ProgressRatio(0.81f) >= 0.9f);
        // 0.125 and 0.375 are exact in binary, so 12.5 and 37.5 are true ties; they go to the even
        // neighbours 12 and 38.
        Assert.Equal("12%", LoadingManager.Percent(0.125f));
        Assert.Equal("38%", LoadingManager.Percent(0.375f));
    }

    [Fact]
    public void The_loading_screen_fills_then_holds_half_a_second_before_the_target_replaces_it()
    {
        using var world = ShopWorld(out _);
        world.Load(1);
        using (world.MakeCurrent()) LoadingManager.LoadScene("Level 2");
        world.Step(TestWorld.Dt);
        Assert.Equal(LoadingScene.Name, world.Scenes.ActiveScene.name);
        var manager = world.FindObjectOfType<LoadingManager>()!;

        float? fullAt = null;
        float? switchedAt = null;
        // The loop records the first frame that reads 100% and the frame on which Level 2 becomes
        // active. Its limit of 120 steps turns a load that never ends into a failed assertion.
        for (int i = 0; i < 120 && switchedAt == null; i++)
        {
            world.Step(TestWorld.Dt);
            if (world.Scenes.ActiveScene.buildIndex == 2) switchedAt = world.Time.time;
            else if (fullAt == null && manager.progressText!.text == "100%")
            {
                fullAt = world.Time.time;
                Assert.Equal(1f, manager.progressBar!.value);
            }
        }

        Assert.NotNull(fullAt);
        Assert.NotNull(switchedAt);
        // The lower bound is the half-second hold itself; the extra tenth leaves room for whole
        // steps and the switch.
        Assert.InRange(switchedAt.Value - fullAt.Value, 0.5f, 0.6f);
    }

    [Fact]
    public void A_loading_screen_without_a_target_reports_it_and_stays()
    {
        using var world = ShopWorld(out var log);
        // The screen is opened directly, without LoadingManager.LoadScene, so no target has been
        // set.
        world.Load(LoadingScene.Name);
        world.Step(60, TestWorld.Dt);
        Assert.True(log.Contains(LogLevel.Error, "没有指定要加载的场景！"));
        Assert.Equal(LoadingScene.Name, world.Scenes.ActiveScene.name);
    }
}
