/*
 * Turns the argument strings into an immutable options record, or into one error message, without
 * opening a file or a window. Parse walks the arguments once: it sorts each name into flags and
 * options that take a value, checks the value, and replaces the record with a changed copy. Rules
 * that span several options run only after the last argument. DesktopApp calls Parse before
 * anything else, prints the error or the help if there is one, and otherwise hands the options on
 * to the scene check, the settings and the host.
 */
using System.Globalization;

namespace Chute.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
internal sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Game time a headless run lasts when neither --frames nor --seconds bounds it.</summary>
    public const float DefaultHeadlessSeconds = 10f;

    /// <summary>A build index or a scene name; null opens the start scene.</summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Wins over Scene when both are given: DesktopApp turns it into text and looks it up as a
    /// build index, so --level 3 asks for build index 3. Parse admits 1 and up; whether the scene
    /// exists is checked later against the catalogue.
    /// </summary>
    public int? Level { get; init; }
    public bool Headless { get; init; }
    public float? Seconds { get; init; }
    public int? Frames { get; init; }
    /// <summary>
    /// Set by --autoplay and also by --lane, since a lane needs the pilot to hold it.
    /// </summary>
    public bool Autoplay { get; init; }

    /// <summary>With the pilot: the lane it holds (no take-offs), −0.98 … 0.98.</summary>
    public float? Lane { get; init; }

    /// <summary>The race camera's follow offset from the racer, for screenshots from another distance.</summary>
    public System.Numerics.Vector3? CameraOffset { get; init; }
    public int? Seed { get; init; }
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? ProfileDirectory { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }

    /// <summary>Multisampled edges: on or off as asked, or null to decide from the GL renderer (off on software GL).</summary>
    public bool? Msaa { get; init; }

    /// <summary>Lets the developer panels (the level jump) open.</summary>
    public bool Debug { get; init; }

    /// <summary>Info lines on the console too (they always go to the log file).</summary>
    public bool Verbose { get; init; }

    /// <summary>A menu to open over the race as soon as it is built ("pause" or "settings"), for screenshots.</summary>
    public string? OpenMenu { get; init; }
    /// <summary>
    /// When set, Parse skips the rules that span options, so the rest of the record may hold a
    /// combination that would otherwise be refused.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>True when the run ends by itself (after a frame count or a time).</summary>
    public bool IsBounded => Frames != null || Seconds != null;
}

/// <summary>The outcome of reading the command line: options, or the one line that says what was wrong.</summary>
internal readonly record struct CommandLineResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two fields, so a false Ok guarantees an Error and a true one
    /// guarantees Options. DesktopApp relies on this when it reads either without a null check.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>
/// Reads the command line. Options take their value as the next argument or after '=' (--frames 120, --frames=120).
/// Anything unknown or malformed is refused with a single line; the caller prints it and exits with code 2.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// DesktopApp returns this too for an unknown scene and for a profile it cannot use.
    /// </summary>
    public const int UsageExitCode = 2;
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// The ranges and defaults here are plain text, not built from the constants: a change to
    /// DefaultWidth, DefaultHeadlessSeconds or a check in Parse must be repeated here by hand.
    /// </summary>
    public const string Usage =
        """
        Usage: Chute.Desktop [options]

          --scene NAME|INDEX   open this scene (a build index or a scene name) instead of the start scene
          --level N            the level to play (N >= 1)
          --headless           no window: fixed 1/60 s frames as fast as possible (10 s of game time unless bounded)
          --seconds S          stop after S seconds (game time when headless, real time in a window)
          --frames N           stop after N frames
          --autoplay           let the pilot steer the player's racer
          --lane D             hold lane D (-0.98 left rim ... 0.98 right rim) and never take off; turns the pilot on
          --camera-offset X,Y,Z  the race camera's offset from the racer (default 0,7,-10)
          --seed N             seed of every random number of the run (-2147483648 ... 2147483647); the report
                               names the seed of every run, so a run without --seed can be repeated
          --report FILE        write a JSON summary of the run to FILE
          --screenshot FILE    save the last frame as a PNG (needs --frames or --seconds)
          --profile DIR        keep preferences and the log in DIR instead of the player's data folder
          --width W            window width in pixels (default 1280)
          --height H           window height in pixels (default 720)
          --fullscreen         fill the screen
          --msaa on|off|auto   smooth polygon edges (default auto: on with a GPU, off on a software renderer)
          --open pause|settings  open the pause menu (or the settings over it) as the race scene starts
          --debug              allow the developer panels (the level-jump panel)
          --verbose            print info lines on the console too (they always go to chute.log)
          --help               show this help

        Exit codes: 0 the run ended normally; 1 the run failed (no display, no window, a file that could not be
        written); 2 the command line was refused or the profile cannot be used (not writable, or another game
        is running on it).
        """;

    /// <summary>The help text: the options, then the scenes that --scene accepts.</summary>
    public static string Help(IEnumerable<(int BuildIndex, string Name)> buildScenes, IEnumerable<string> namedScenes)
    {
        // The first AppendLine ends the usage text and the second leaves one blank line before the
        // heading.
        var text = new System.Text.StringBuilder(Usage.TrimEnd()).AppendLine().AppendLine().AppendLine("Scenes (--scene INDEX or NAME):");
        foreach (var (index, name) in buildScenes)
            text.AppendLine(CultureInfo.InvariantCulture, $"  {index,3}  {name}{(index == 0 ? " (opens the stored level)" : "")}");
        // Seven spaces line these names up with the ones above: two of indent, three for the index
        // and two after it.
        foreach (var name in namedScenes) text.AppendLine(CultureInfo.InvariantCulture, $"       {name}");
        return text.ToString();
    }

    /// <summary>
    /// Reads left to right and stops at the first bad argument. A repeated option overwrites the
    /// earlier value, so --frames 10 --frames 20 leaves 20. --help does not end the reading: a
    /// malformed option after it is still refused.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return Fail($"unexpected argument '{arg}' (see --help)");

            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so --report=a=b.json gives the value "a=b.json".
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            if (IsFlag(name))
            {
                // Tests for null rather than empty, so a bare "--headless=" is refused as well.
                if (inline != null) return Fail($"{name} takes no value");
                // The last arm stands for --help. A flag added to IsFlag without its own arm here
                // would show the help instead.
                o = name switch
                {
                    "--headless" => o with { Headless = true },
                    "--autoplay" => o with { Autoplay = true },
                    "--fullscreen" => o with { Fullscreen = true },
                    "--debug" => o with { Debug = true },
                    "--verbose" => o with { Verbose = true },
                    _ => o with { ShowHelp = true },
                };
                continue;
            }
            // Comes before the value is looked for, so a mistyped name is reported as unknown and
            // not as lacking a value.
            if (!TakesValue(name)) return Fail($"unknown option '{name}' (see --help)");

            // An empty value after '=' stays an empty string and goes on to the option's own
            // check: "--frames=" fails there as not a whole number, and the next argument is not
            // taken in its place.
            string? value = inline;
            if (value == null)
            {
                // An option where the value should be ("--report --seconds 1") means the value was left out.
                if (i + 1 >= args.Count || IsOptionName(args[i + 1])) return Fail($"{name} needs {WhatItTakes(name)}");
                // Steps the loop's own index, so the value is not read again as an option.
                value = args[++i];
            }

            string? error = null;
            // There is no default case: a name added to TakesValue but not here would be accepted
            // and silently ignored.
            switch (name)
            {
                case "--scene":
                    // Only blank text is refused here. The value is kept as typed, spaces
                    // included, and SceneCatalogue.Check decides later whether it names a scene.
                    if (value.Trim().Length == 0) error = "--scene needs a scene name or build index";
                    else o = o with { Scene = value };
                    break;
                case "--level":
                    if (TryInt(value, 1, int.MaxValue, out int level)) o = o with { Level = level };
                    else error = $"--level expects a whole number from 1 to {int.MaxValue}, not '{value}'";
                    break;
                case "--seconds":
                    if (TrySeconds(value, out float seconds)) o = o with { Seconds = seconds };
                    else error = $"--seconds expects a decimal number of seconds above 0 and at most {MaxSeconds} (like 2.5), not '{value}'";
                    break;
                case "--frames":
                    if (TryInt(value, 1, int.MaxValue, out int frames)) o = o with { Frames = frames };
                    else error = $"--frames expects a whole number from 1 to {int.MaxValue}, not '{value}'";
                    break;
                case "--seed":
                    if (TryInt(value, int.MinValue, int.MaxValue, out int seed)) o = o with { Seed = seed };
                    else error = $"--seed expects a whole number from {int.MinValue} to {int.MaxValue}, not '{value}'";
                    break;
                case "--width":
                    if (TryInt(value, 1, MaxWindowSide, out int width)) o = o with { Width = width };
                    else error = $"--width expects a whole number of pixels from 1 to {MaxWindowSide}, not '{value}'";
                    break;
                case "--height":
                    if (TryInt(value, 1, MaxWindowSide, out int height)) o = o with { Height = height };
                    else error = $"--height expects a whole number of pixels from 1 to {MaxWindowSide}, not '{value}'";
                    break;
                case "--lane":
                    // NaN parses as a float but fails both comparisons, so the range test refuses
                    // it too.
                    if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float lane) && lane is >= -0.98f and <= 0.98f)
                        o = o with { Lane = lane, Autoplay = true };
                    else error = $"--lane expects a number from -0.98 to 0.98, not '{value}'";
                    break;
                case "--camera-offset":
                    var parts = value.Split(',');
                    var v = new float[3];
                    // The length test must come first, because k indexes the three slots of v. All
                    // pulls the lazy Select along, so v is completely filled only when every part
                    // has parsed; "0,7" stops at the length and "0,x,-10" at the second part.
                    if (parts.Length == 3 && parts.Select((p, k) => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]) && float.IsFinite(v[k])).All(ok => ok))
                        o = o with { CameraOffset = new System.Numerics.Vector3(v[0], v[1], v[2]) };
                    else error = $"--camera-offset expects three numbers like 0,7,-10, not '{value}'";
                    break;
                case "--open":
                    if (value is "pause" or "settings") o = o with { OpenMenu = value };
                    else error = $"--open expects pause or settings, not '{value}'";
                    break;
                case "--msaa":
                    // "auto" stores null, the same as leaving the option out, and so also cancels
                    // an earlier --msaa on. With null, ApplySettings leaves the player's setting
                    // alone.
                    if (value is "on" or "off" or "auto") o = o with { Msaa = value == "auto" ? null : value == "on" };
                    else error = $"--msaa expects on, off or auto, not '{value}'";
                    break;
                case "--report":
                case "--screenshot":
                case "--profile":
                    // A NUL character cannot be part of a path, so it is caught here, before the
                    // profile folder is opened or a run is spent on a report that could not be
                    // saved.
                    if (value.Trim().Length == 0 || value.IndexOf('\0') >= 0) error = $"{name} needs {WhatItTakes(name)}";
                    else if (name == "--report") o = o with { ReportPath = value };
                    else if (name == "--screenshot") o = o with { ScreenshotPath = value };
                    else o = o with { ProfileDirectory = value };
                    break;
            }
            if (error != null) return Fail(error);
        }

        // These checks wait for the whole line so that the order of options does not matter:
        // --screenshot may come before the --frames that bounds it. Help goes first, so an
        // incomplete combination still gets the help text.
        if (o.ShowHelp) return new CommandLineResult(o, null);
        if (o.ScreenshotPath != null && o.Headless) return Fail("--screenshot needs a window; it cannot be used with --headless");
        if (o.ScreenshotPath != null && !o.IsBounded) return Fail("--screenshot needs --frames or --seconds to know which frame to save");
        return new CommandLineResult(o, null);
    }

    private static bool IsFlag(string name) => name is "--headless" or "--autoplay" or "--fullscreen" or "--debug" or "--verbose" or "--help";

    /// <summary>
    /// A negative number such as -5 has a single dash and so passes as a value, as in --seed -5. A
    /// value that itself starts with "--" has to be given after '='.
    /// </summary>
    private static bool IsOptionName(string arg) => arg.StartsWith("--", StringComparison.Ordinal) && arg.Length > 2;

    private static string WhatItTakes(string name) => name switch
    {
        "--report" or "--screenshot" => "a file name",
        "--profile" => "a folder",
        "--scene" => "a scene name or build index",
        _ => "a value",
    };

    /// <summary>
    /// A new option needs its name here, a case in Parse's switch and a line in Usage; WhatItTakes
    /// falls back to "a value".
    /// </summary>
    private static bool TakesValue(string name) => name is "--scene" or "--level" or "--seconds" or "--frames" or "--seed"
        or "--report" or "--screenshot" or "--profile" or "--width" or "--height" or "--lane" or "--camera-offset" or "--msaa" or "--open";

    /// <summary>
    /// Both bounds are inclusive. Only digits with an optional leading sign pass: "1e3", "1,000"
    /// and " 5" fail, as does a number too large for an int. On failure value may hold an
    /// out-of-range number, so use it only after true.
    /// </summary>
    private static bool TryInt(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private const int MaxSeconds = 1_000_000;

    /// <summary>
    /// Exponents are not allowed, unlike for --lane: "2.5" passes while "1e3" and "0" are refused.
    /// The invariant culture keeps the point as the decimal sign on every machine.
    /// </summary>
    private static bool TrySeconds(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value) && value > 0f && value <= MaxSeconds;

    private static CommandLineResult Fail(string message) => new(null, message);
}
