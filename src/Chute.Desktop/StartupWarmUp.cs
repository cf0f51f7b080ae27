using Chute.Engine.Core;
using Chute.Game.Scenes;

namespace Chute.Desktop;

/// <summary>
/// Opening the window and preparing its renderer hold the main thread for a few tenths of a second. Meanwhile a
/// throwaway world on another core builds the scene the game is about to open and runs its first frames, so that
/// the code doing it has been compiled by the time the real world needs it, and the first frame comes that much sooner.
/// The throwaway world has no window, sound, log output or preferences file, shares nothing with the real one, and
/// is dropped when done; should it fail, the game only loses the head start.
/// </summary>
internal static class StartupWarmUp
{
    private const int Frames = 3;

    /// <summary>Starts warming up for <paramref name="scene"/> (a build index or a name; null: the first level).</summary>
    public static void Start(string? scene)
    {
        // On one core the warm-up would only take turns with the real start-up.
        if (Environment.ProcessorCount < 2) return;
        var thread = new Thread(() => Run(scene)) { IsBackground = true, Name = "Start-up warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void Run(string? scene)
    {
        try
        {
            // A renderer that draws nothing but keeps meshes as the window's does: the bake then runs the code the
            // real load will, and leaves no level's worth of vertices behind as garbage.
            using var world = new World { Renderer = new Hosts.HeadlessRenderer() };
            GameScenes.Register(world);
            SceneCatalogue.Load(world.Scenes, scene ?? "1");
            for (int i = 0; i < Frames; i++) world.Step(1f / 60f);
        }
        catch (Exception)
        {
            // Nothing of this world reaches the player; the real world reports its own failures.
        }
    }
}
