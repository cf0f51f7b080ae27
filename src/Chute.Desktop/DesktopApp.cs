using Chute.Desktop.Hosts;
using Chute.Desktop.Platform;
using Chute.Engine.Cameras;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Persistence;
using Chute.Game.Flow;
using Chute.Game.Scenes;

namespace Chute.Desktop;

/// <summary>
/// The executable's flow: read the command line, open the player's profile (preferences and log), build the world and
/// its scenes, run it headless or in a window, then write the report. Exit codes: 0 done, 1 the run failed (no display,
/// no window, a file that could not be written), 2 the command line was refused.
/// </summary>
internal static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;

    public static int Run(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("chute: " + parsed.Error);
            return CommandLine.UsageExitCode;
        }
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (!options.Headless && !DisplayCheck.IsAvailable())
        {
            Console.Error.WriteLine(DisplayCheck.MissingMessage);
            return ExitFailed;
        }

        string profile = Path.GetFullPath(options.ProfileDirectory ?? FilePreferenceStore.DefaultFolder());
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        using var fileLog = new FileLogSink(Path.Combine(profile, "chute.log"));
        log.AddSink(fileLog);
        var prefs = new FilePreferenceStore(Path.Combine(profile, "prefs.json"), log);

        // Without --seed every run differs; the report says which seed it was, so a run can be repeated.
        int seed = options.Seed ?? Environment.TickCount;
        using var world = new World(new WorldOptions { Seed = seed, Log = log, Preferences = prefs, DebugMode = options.Debug });
        var levelProblems = GameScenes.Register(world);
        if (options.CameraOffset is { } offset)
        {
            // Each race scene's camera starts from the asked-for offset (its own framings still ease it later).
            world.Scenes.sceneLoaded += _ =>
            {
                foreach (var follow in world.FindObjectsOfType<FollowStage>()) follow.m_FollowOffset = offset;
            };
        }
        if (levelProblems.Count > 0 && (options.Scene != null || options.Level != null))
        {
            // Asked for a particular scene while a level is broken: say which and stop rather than play the wrong one.
            foreach (var problem in levelProblems) Console.Error.WriteLine("chute: " + problem);
            return ExitFailed;
        }
        string? sceneError = LoadStartScene(world, options.Level is { } level ? level.ToString(System.Globalization.CultureInfo.InvariantCulture) : options.Scene);
        if (sceneError != null)
        {
            Console.Error.WriteLine("chute: " + sceneError);
            return CommandLine.UsageExitCode;
        }

        var outcome = options.Headless ? HeadlessHost.Run(world, options) : WindowHost.Run(world, options);
        prefs.Flush();

        int exit = outcome.ExitCode;
        if (options.ReportPath != null)
        {
            var stats = new RunStats(outcome.Frames, outcome.Seconds, options.Headless, options.Autoplay, seed, options.Level,
                outcome.Times.Median, outcome.Times.P99, outcome.Times.AllocatedBytesPerFrame)
            {
                DrawCalls = outcome.Render?.MedianDrawCalls,
                Triangles = outcome.Render?.MedianTriangles,
                SmoothEdges = outcome.SmoothEdges,
                FirstFrameSeconds = outcome.FirstFrameSeconds,
                Gen2Collections = outcome.Times.Gen2Collections,
            };
            try
            {
                RunReport.FromRun(world, stats, (w, report) =>
                {
                    RaceReport.Fill(w, (key, value) => report.Set(key, value));
                    ExtrasReport.Fill(w, (key, value) => report.Set(key, value));
                }).Save(options.ReportPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"chute: could not write the report to {options.ReportPath}: {e.Message}");
                exit = ExitFailed;
            }
        }
        return exit;
    }

    /// <summary>Asks for the scene named on the command line (a build index or a name), or the start scene; an error when there is none.</summary>
    internal static string? LoadStartScene(World world, string? scene)
    {
        var scenes = world.Scenes;
        if (scene == null)
        {
            if (scenes.sceneCountInBuildSettings == 0) return "the build holds no scenes";
            scenes.LoadScene(0);
            return null;
        }
        if (int.TryParse(scene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
        {
            if (scenes.GetBuildScene(index) == null)
                return $"no scene with build index {index} (the build holds {scenes.sceneCountInBuildSettings})";
            scenes.LoadScene(index);
            return null;
        }
        if (!scenes.Contains(scene)) return $"unknown scene '{scene}'";
        scenes.LoadScene(scene);
        return null;
    }
}
