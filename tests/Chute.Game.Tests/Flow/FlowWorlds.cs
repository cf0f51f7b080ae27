using Chute.Engine.Persistence;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Game.Core;

namespace Chute.Game.Tests.Flow;

/// <summary>Worlds with a build list of empty scenes, for the loaders that choose scenes by index or name.</summary>
internal static class FlowWorlds
{
    /// <summary>
    /// A world whose build holds <paramref name="scenes"/> scenes: <paramref name="start"/> (an empty "Start" unless
    /// given), then "Level 1" … "Level N-1", each built by <paramref name="level"/> when given.
    /// </summary>
    public static World WithBuild(int scenes, bool debugMode = false, Action<World, int>? level = null, SceneDefinition? start = null) =>
        WithBuild(out _, scenes, debugMode, level, start);

    public static World WithBuild(out MemoryLogSink log, int scenes, bool debugMode = false, Action<World, int>? level = null,
        SceneDefinition? start = null, IPreferenceStore? prefs = null)
    {
        log = new MemoryLogSink();
        var l = new Log();
        l.AddSink(log);
        var world = new World(new WorldOptions { Log = l, RethrowCallbackExceptions = true, DebugMode = debugMode, Preferences = prefs });
        world.Scenes.AddToBuild(start ?? new SceneDefinition("Start", _ => { }));
        for (int i = 1; i < scenes; i++)
        {
            int index = i;
            world.Scenes.AddToBuild(new SceneDefinition($"Level {i}", w => level?.Invoke(w, index)));
        }
        return world;
    }

    public static void Load(this World world, int buildIndex)
    {
        world.Scenes.LoadScene(buildIndex);
        world.Step(TestWorld.Dt);
    }

    public static void Load(this World world, string sceneName)
    {
        world.Scenes.LoadScene(sceneName);
        world.Step(TestWorld.Dt);
    }

    public static int CurrentLevel(this World world) => world.Prefs.GetInt(PrefKeys.CurrentLevel);
}
