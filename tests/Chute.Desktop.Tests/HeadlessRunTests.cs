/*
 * Starts the real executable with no display and judges it from outside, by its exit code, console
 * output, log and JSON report. Each test runs in its own temporary folder with the profile inside
 * it, so no saved state passes between tests. The exit code is checked before a report is read,
 * since a failed run may leave none. Between them the tests pin exit code 0 for a good run, 2 for
 * a refused command line and 1 for a missing display.
 */
using System.Text.Json;
using Chute.Desktop.Tests.Support;

namespace Chute.Desktop.Tests;

/// <summary>The real executable without a window: runs, reports and refusals.</summary>
public sealed class HeadlessRunTests
{
    /// <summary>
    /// Each row gives the options that bound the run, then the frames, scene and index its report
    /// must show. Half a second has to stop at 0.5 × 60 = 30 frames, the same as asking for 30.
    /// Scene 0 is the start scene, yet the report names the level it went on to open. The sandboxes
    /// report index -1.
    /// </summary>
    [Theory]
    // A fresh profile: the start scene opens level 1 at once.
    [InlineData(new[] { "--frames", "30" }, 30, "Meadow Glide", 1)]
    [InlineData(new[] { "--seconds", "0.5" }, 30, "Meadow Glide", 1)]
    [InlineData(new[] { "--frames", "5", "--scene", "0" }, 5, "Meadow Glide", 1)]
    [InlineData(new[] { "--frames", "5", "--scene", "Sandbox Dusk" }, 5, "Sandbox Dusk", -1)]
    [InlineData(new[] { "--frames", "5", "--scene", "Sandbox" }, 5, "Sandbox", -1)]
    [InlineData(new[] { "--frames", "5", "--level", "3" }, 5, "Pine Hollow", 3)]
    public void A_headless_run_writes_its_report_and_exits_0(string[] bound, int frames, string scene, int sceneIndex)
    {
        using var temp = new TempFolder();
        // The report's relative name is looked up in the temporary folder below, so the process
        // has to resolve it against the folder it runs in.
        string[] args = ["--headless", "--report", "report.json", "--profile", temp.File("profile"), "--seed", "4", .. bound];

        var run = DesktopProcess.Run(temp.Path, display: null, args);

        Assert.True(run.ExitCode == 0, run.StdErr);
        using var json = JsonDocument.Parse(File.ReadAllText(temp.File("report.json")));
        var root = json.RootElement;
        // Presence alone is checked here, so a field whose value varies by machine, such as a
        // frame time, still cannot vanish from the report.
        foreach (var key in new[] { "scene", "sceneIndex", "frames", "seconds", "gameState", "pathLength", "racers", "coins", "warnings",
                     "errors", "frameTimeMedianMs", "frameTimeP99Ms", "sounds" })
            Assert.True(root.TryGetProperty(key, out _), $"the report has no '{key}'");
        Assert.Equal(scene, root.GetProperty("scene").GetString());
        Assert.Equal(sceneIndex, root.GetProperty("sceneIndex").GetInt32());
        Assert.Equal(frames, root.GetProperty("frames").GetInt32());
        // Game time follows from the frame count and not from the clock: 5 frames are 5 / 60 s,
        // compared as 0.083.
        Assert.Equal(frames / 60.0, root.GetProperty("seconds").GetDouble(), 3);
        // A race scene reports its game state by name; the sandbox has none.
        Assert.Equal(sceneIndex >= 1 ? JsonValueKind.String : JsonValueKind.Null, root.GetProperty("gameState").ValueKind);
        Assert.Equal(JsonValueKind.Array, root.GetProperty("racers").ValueKind);
        // The sounds played, by name: a race starts its music once, even without a sound device.
        if (sceneIndex >= 1) Assert.Equal(1, root.GetProperty("sounds").GetProperty("Music").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal(4, root.GetProperty("seed").GetInt32());
        Assert.True(File.Exists(temp.File("profile/chute.log")));
    }

    [Fact]
    public void The_autopilot_rides_the_module_track_to_its_end_headless()
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(temp.Path, null, "--headless", "--autoplay", "--scene", "ModuleTrack", "--seconds", "90", "--seed", "2",
            "--report", "r.json", "--profile", temp.File("p"));
        Assert.True(run.ExitCode == 0, run.StdErr);
        using var json = JsonDocument.Parse(File.ReadAllText(temp.File("r.json")));
        var root = json.RootElement;
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        var track = root.GetProperty("moduleTrack");
        Assert.True(track.GetProperty("finished").GetBoolean());
        // Waypoints count from zero, so the last of 50 points is waypoint 49.
        Assert.Equal(track.GetProperty("points").GetInt32() - 1, track.GetProperty("waypoint").GetInt32());
    }

    [Fact]
    public void Without_a_bound_a_headless_run_lasts_ten_seconds_of_game_time()
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(temp.Path, null, "--headless", "--report", "r.json", "--profile", temp.File("p"));
        Assert.Equal(0, run.ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(temp.File("r.json")));
        // Ten seconds at 60 frames each.
        Assert.Equal(600, json.RootElement.GetProperty("frames").GetInt32());
    }

    [Theory]
    [InlineData(new[] { "--headless", "--nonsense" }, "unknown option '--nonsense'")]
    [InlineData(new[] { "--headless", "--frames", "-3" }, "--frames expects")]
    [InlineData(new[] { "--headless", "--scene", "Nowhere" }, "unknown scene 'Nowhere'")]
    [InlineData(new[] { "--headless", "--scene", "99" }, "no scene with build index 99")]
    public void Refused_command_lines_exit_2_with_one_line(string[] args, string message)
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(temp.Path, null, [.. args, "--profile", temp.File("p")]);
        Assert.Equal(2, run.ExitCode);
        // Exactly one non-empty line may appear, so a stack trace or a usage text after the
        // message fails the test.
        string line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
    }

    [Fact]
    public void Help_lists_the_options_the_scenes_and_the_exit_codes_and_touches_nothing()
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(temp.Path, null, "--help", "--profile", temp.File("p"));
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--screenshot FILE", run.StdOut);
        Assert.Contains("Exit codes:", run.StdOut);
        // The patterns fix each scene's index and name but leave the column padding free.
        Assert.Matches(@"\n +0 +Start", run.StdOut);
        Assert.Matches(@"\n +1 +Meadow Glide", run.StdOut);
        Assert.Contains("Sandbox Dusk", run.StdOut);
        // The profile folder is named on the command line, yet asking for help must not create it.
        Assert.False(Directory.Exists(temp.File("p")));
    }

    /// <summary>A report without the fields that measure the machine rather than the run.</summary>
    private static string WithoutTimings(string reportPath)
    {
        // Remove returns false for a missing key, so a renamed timing field fails here by name
        // instead of slipping into the comparison. The result is compared as text, which makes the
        // order of the fields count too.
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(reportPath))!.AsObject();
        foreach (var key in new[] { "frameTimeMedianMs", "frameTimeP99Ms", "allocatedBytesPerFrame", "sceneLoads" }) Assert.True(node.Remove(key), key);
        return node.ToJsonString();
    }

    /// <summary>
    /// The first run picks its own seed and the next two are given the one it reported. All three
    /// reports must then match, the seed included, as it is not among the fields removed.
    /// </summary>
    [Fact]
    public void A_run_replays_from_the_seed_its_report_names()
    {
        using var temp = new TempFolder();
        string Race(string name, params string[] extra)
        {
            // A profile for each run keeps progress saved by one race from changing the next.
            string[] args = ["--headless", "--autoplay", "--level", "1", "--seconds", "25", "--profile", temp.File("p-" + name), "--report", name, .. extra];
            var run = DesktopProcess.Run(temp.Path, null, args);
            Assert.True(run.ExitCode == 0, run.StdErr);
            return WithoutTimings(temp.File(name));
        }

        string unseeded = Race("a.json");
        // Read again from the file because Race returns only the stripped text.
        using var json = JsonDocument.Parse(File.ReadAllText(temp.File("a.json")));
        string seed = json.RootElement.GetProperty("seed").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);
        string first = Race("b.json", "--seed", seed);
        string second = Race("c.json", "--seed", seed);

        Assert.Equal(unseeded, first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Info_lines_go_to_the_log_file_and_reach_the_console_only_with_verbose()
    {
        // Separate profiles give each run its own log, so the line found below was written by the
        // quiet run.
        using var temp = new TempFolder();
        var quiet = DesktopProcess.Run(temp.Path, null, "--headless", "--frames", "5", "--profile", temp.File("q"));
        var verbose = DesktopProcess.Run(temp.Path, null, "--headless", "--frames", "5", "--profile", temp.File("v"), "--verbose");

        Assert.Equal((0, 0), (quiet.ExitCode, verbose.ExitCode));
        Assert.Equal("", quiet.StdOut);
        Assert.Equal("", quiet.StdErr);
        Assert.Contains("[Info] Race curve anchors", File.ReadAllText(temp.File("q/chute.log")));
        Assert.Contains("Race curve anchors", verbose.StdOut);
    }

    [Fact]
    public void Without_a_display_a_window_run_exits_1_and_says_why()
    {
        using var temp = new TempFolder();
        // Without --headless the run wants a window, and the null display leaves it nowhere to
        // open one.
        var run = DesktopProcess.Run(temp.Path, display: null, "--frames", "5", "--profile", temp.File("p"));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display found: set DISPLAY, run under xvfb-run, or use --headless", run.StdErr);
    }
}
