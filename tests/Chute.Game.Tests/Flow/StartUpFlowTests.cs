/*
 * Launches the registered game scenes and checks which level opens and what ends up stored as the
 * current level. Launch writes the preference before loading, because the start scene picks the
 * level from it.
 */
using Chute.Engine.Core;
using Chute.Game.Core;
using Chute.Game.Race;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class StartUpFlowTests
{
    private static World Launch(int? storedLevel, int scene = 0)
    {
        var world = new World(new WorldOptions { RethrowCallbackExceptions = true });
        // Null leaves the key unset, which stands for a first launch: level 1 opens and 1 is
        // stored.
        if (storedLevel is { } level) world.Prefs.SetInt(PrefKeys.CurrentLevel, level);
        GameScenes.Register(world);
        world.Scenes.LoadScene(scene);
        world.Step(3, 1f / 60f);
        return world;
    }

    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 3, 3)]
    public void Launching_opens_the_stored_level_and_a_first_launch_stores_level_1(int? stored, int opened, int storedAfter)
    {
        using var world = Launch(stored);
        Assert.Equal(opened, world.Scenes.ActiveScene.buildIndex);
        Assert.Equal(storedAfter, world.Prefs.GetInt(PrefKeys.CurrentLevel));
        Assert.NotNull(world.FindObjectOfType<PathFollower>());
    }

    [Fact]
    public void A_level_opened_directly_becomes_the_current_level_once_per_run()
    {
        using var world = Launch(storedLevel: 1, scene: 2);
        Assert.Equal(2, world.Scenes.ActiveScene.buildIndex);
        Assert.Equal(2, world.Prefs.GetInt(PrefKeys.CurrentLevel));

        using var _ = world.MakeCurrent();
        // Opening scene 2 has already written 2 once in this run; loading it again must leave this
        // 3 alone.
        world.Prefs.SetInt(PrefKeys.CurrentLevel, 3);
        world.Scenes.LoadScene(2);
        world.Step(2, 1f / 60f);
        Assert.Equal(3, world.Prefs.GetInt(PrefKeys.CurrentLevel));
    }
}
