using System.Globalization;
using Chute.Desktop.Hosts;
using Chute.Desktop.Platform;
using Chute.Engine.Cameras;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Persistence;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Scenes;

namespace Chute.Desktop;

/// <summary>
/// The executable's flow: read and check the whole command line, claim the player's profile, open its log and
/// preferences, build the world and its scenes, run it headless or in a window, then write the report. Nothing is
/// created or written before every option has been checked. Exit codes: 0 done, 1 the run failed (no display, no
/// window, a file that could not be written), 2 the command line was refused or the profile cannot be used.
/// </summary>
internal static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;

    public static int Run(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok) return Refuse(parsed.Error!);
        var options = parsed.Options!;

        // The scenes are known before anything is opened, so --help lists them and --scene is checked up front.
        var catalogue = SceneCatalogue.Read();
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Help(catalogue.BuildScenes, catalogue.NamedScenes));
            return ExitOk;
        }
        string? asked = options.Level is { } level ? level.ToString(CultureInfo.InvariantCulture) : options.Scene;
        if (catalogue.Check(asked) is { } sceneError) return Refuse(sceneError);
        if (catalogue.LevelProblems.Count > 0 && asked != null)
        {
            // Asked for a particular scene while a level is broken: say which and stop rather than play the wrong one.
            foreach (var problem in catalogue.LevelProblems) Console.Error.WriteLine("chute: " + problem);
            return ExitFailed;
        }
        if (!options.Headless && !DisplayCheck.IsAvailable())
        {
            Console.Error.WriteLine(DisplayCheck.MissingMessage);
            return ExitFailed;
        }
        if (!options.Headless) StartupWarmUp.Start(asked);

        // One game per profile; a folder named on the command line must be usable, the default one is tried.
        string profilePath = options.ProfileDirectory ?? FilePreferenceStore.DefaultFolder();
        var opening = ProfileFolder.Open(profilePath);
        if (opening.InUse || (opening.Folder == null && options.ProfileDirectory != null)) return Refuse(opening.Error!);
        using var profile = opening.Folder;
        string folder = Path.GetFullPath(profilePath);

        var log = new Log();
        log.AddSink(new ConsoleLogSink(options.Verbose ? LogLevel.Info : LogLevel.Warning));
        using var fileLog = new FileLogSink(Path.Combine(folder, "chute.log"));
        log.AddSink(fileLog);
        if (opening.Error != null) log.Warning($"{char.ToUpperInvariant(opening.Error[0])}{opening.Error[1..]}; progress cannot be kept this run.");
        using var prefs = new FilePreferenceStore(Path.Combine(folder, "prefs.json"), log);

        // Without --seed every run differs; the report says which seed it was, so a run can be repeated.
        int seed = options.Seed ?? Environment.TickCount;
        using var world = new World(new WorldOptions { Seed = seed, Log = log, Preferences = prefs, DebugMode = options.Debug, CollectBetweenScenes = true });
        GameScenes.Register(world);
        options = ApplySettings(world, options);
        if (options.OpenMenu is { } menu) OpenMenuOnLoad(world, menu);
        if (options.CameraOffset is { } offset)
        {
            // Each race scene's camera starts from the asked-for offset (its own framings still ease it later).
            world.Scenes.sceneLoaded += _ =>
            {
                foreach (var follow in world.FindObjectsOfType<FollowStage>()) follow.m_FollowOffset = offset;
            };
        }
        SceneCatalogue.Load(world.Scenes, asked);

        var outcome = options.Headless ? HeadlessHost.Run(world, options) : WindowHost.Run(world, options);
        prefs.FlushAndWait();

        int exit = outcome.ExitCode;
        if (options.ReportPath != null)
        {
            var stats = new RunStats(outcome.Frames, outcome.Seconds, options.Headless, options.Autoplay, seed, options.Level,
                outcome.Times.Median, outcome.Times.P99, outcome.Times.AllocatedBytesPerFrame)
            {
                DrawCalls = outcome.Render?.MedianDrawCalls,
                Triangles = outcome.Render?.MedianTriangles,
                UiDrawCalls = outcome.Render?.MedianUiDrawCalls,
                SmoothEdges = outcome.SmoothEdges,
                FirstFrameSeconds = outcome.FirstFrameSeconds,
                Gen2Collections = outcome.Times.Gen2Collections,
                SceneLoads = outcome.Times.Loads,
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

    /// <summary>
    /// Reads the player's settings into the world; --fullscreen and --msaa override them for this run without being
    /// stored. The window opens with the smooth edges that result (none chosen: the window decides from the GPU).
    /// </summary>
    internal static LaunchOptions ApplySettings(World world, LaunchOptions options)
    {
        var settings = GameSettings.Of(world);
        if (options.Fullscreen) settings.ForceFullscreen(true);
        if (options.Msaa is { } smooth) settings.ForceSmoothEdges(smooth);
        return options with { Msaa = settings.smoothEdges, Fullscreen = settings.fullscreen };
    }

    /// <summary>Opens the pause menu (and the settings popup over it) in the first scene that has one.</summary>
    private static void OpenMenuOnLoad(World world, string menu)
    {
        void Open(Scene _)
        {
            if (world.FindObjectOfType<PauseMenu>() is not { } pause) return;
            world.Scenes.sceneLoaded -= Open;
            pause.Pause();
            if (menu == "settings") pause.OpenSettings();
        }
        world.Scenes.sceneLoaded += Open;
    }

    private static int Refuse(string error)
    {
        Console.Error.WriteLine("chute: " + error);
        return CommandLine.UsageExitCode;
    }
}

/// <summary>
/// The game's scenes as a throwaway world registers them: what --help lists and what --scene may name, read before
/// the player's profile is touched.
/// </summary>
internal sealed record SceneCatalogue(IReadOnlyList<(int BuildIndex, string Name)> BuildScenes, IReadOnlyList<string> NamedScenes,
    IReadOnlyList<string> LevelProblems)
{
    public static SceneCatalogue Read()
    {
        using var world = new World();
        var problems = GameScenes.Register(world);
        var scenes = world.Scenes;
        var build = new List<(int, string)>();
        for (int i = 0; i < scenes.sceneCountInBuildSettings; i++) build.Add((i, scenes.GetBuildScene(i)!.Name));
        return new SceneCatalogue(build, [.. scenes.SceneNames.Where(n => scenes.BuildIndexOf(n) < 0).Order(StringComparer.Ordinal)], problems);
    }

    /// <summary>Why <paramref name="scene"/> (a build index or a name; null for the start scene) cannot be opened, or null.</summary>
    public string? Check(string? scene)
    {
        if (scene == null) return BuildScenes.Count == 0 ? "the build holds no scenes" : null;
        if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            return index < BuildScenes.Count ? null : $"no scene with build index {index} (the build holds {BuildScenes.Count}: 0 to {BuildScenes.Count - 1})";
        return NamedScenes.Contains(scene) || BuildScenes.Any(b => b.Name == scene) ? null : $"unknown scene '{scene}' (see --help for the scene names)";
    }

    /// <summary>Asks for a scene that <see cref="Check"/> accepted.</summary>
    public static void Load(SceneManager scenes, string? scene)
    {
        if (scene == null) scenes.LoadScene(0);
        else if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) scenes.LoadScene(index);
        else scenes.LoadScene(scene);
    }
}
