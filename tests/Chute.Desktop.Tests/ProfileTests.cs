/*
 * Runs the executable against profile folders prepared in different states and checks what it does
 * to the files in them. The refusal tests start from a folder holding an earlier log, which must
 * come through unchanged, and expect exit code 2 with a single line of error. The lock test also
 * opens the profile from the test process itself, to play the part of the other game. The last
 * tests plant damaged saves and read from the report which values the game started with.
 */
using System.Text.Json;
using Chute.Desktop.Tests.Support;
using Chute.Engine.Tests.Support;

namespace Chute.Desktop.Tests;

/// <summary>The player's profile folder: refused before anything is written, one game at a time, bad saves survived.</summary>
public sealed class ProfileTests
{
    /// <summary>
    /// The log is compared with this text exactly, so a start that truncates the file or appends
    /// even one line to it is caught.
    /// </summary>
    private const string PreviousLog = "[Info] the previous run\n";

    /// <summary>A profile left by an earlier run: its log must survive a refused start.</summary>
    private static string EarlierProfile(TempFolder temp)
    {
        string profile = temp.File("profile");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "chute.log"), PreviousLog);
        return profile;
    }

    /// <summary>
    /// Holds for a profile made by EarlierProfile, whose log it reads. That folder has no
    /// prefs.json, so finding one means the refused run saved something.
    /// </summary>
    private static void AssertRefusedUntouched(DesktopProcess.Result run, string message, string profile)
    {
        Assert.Equal(2, run.ExitCode);
        string line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.Equal("", run.StdOut);
        Assert.Equal(PreviousLog, File.ReadAllText(Path.Combine(profile, "chute.log")));
        Assert.False(File.Exists(Path.Combine(profile, "prefs.json")));
    }

    /// <summary>
    /// Each line is split at its spaces into arguments. 1e3 is refused although 1000 would be
    /// within the limit, the seed is too large for a 32-bit integer, and --report must not swallow
    /// the option after it as a file name. In the last row a valid option comes before the bad one.
    /// </summary>
    [Theory]
    [InlineData("--scene 999", "no scene with build index 999")]
    [InlineData("--level 40", "no scene with build index 40")]
    [InlineData("--scene Nowhere", "unknown scene 'Nowhere'")]
    [InlineData("--seconds 1e3", "at most 1000000")]
    [InlineData("--seed 99999999999", "from -2147483648 to 2147483647")]
    [InlineData("--report --seconds 1", "--report needs a file name")]
    [InlineData("--frames 5 --bogus", "unknown option '--bogus'")]
    public void A_refused_option_exits_2_before_the_profile_or_its_log_is_touched(string line, string message)
    {
        using var temp = new TempFolder();
        string profile = EarlierProfile(temp);
        string fresh = temp.File("never-made");

        // The same bad line runs twice: on a folder that exists, whose log must survive, and on
        // one that does not, which must not be created.
        var run = DesktopProcess.Run(temp.Path, null, ["--headless", "--profile", profile, .. line.Split(' ')]);
        var second = DesktopProcess.Run(temp.Path, null, ["--headless", "--profile", fresh, .. line.Split(' ')]);

        AssertRefusedUntouched(run, message, profile);
        Assert.Equal(2, second.ExitCode);
        Assert.False(Directory.Exists(fresh), "a refused start created the profile folder");
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("below a file")]
    [InlineData("read-only")]
    public void A_profile_that_cannot_be_written_exits_2_with_one_line_and_writes_nothing(string kind)
    {
        using var temp = new TempFolder();
        // Written for all three kinds, so the check that this file keeps its text can run
        // whichever kind is tested.
        File.WriteAllText(temp.File("plain"), "not a folder");
        string profile = kind switch
        {
            "a file" => temp.File("plain"),
            "below a file" => Path.Combine(temp.File("plain"), "profile"),
            _ => temp.File("locked"),
        };
        // Null for the two kinds that need no lock, which using accepts. Declared after temp, so
        // it is disposed first, before the temp folder is.
        using var locked = kind == "read-only" ? new ReadOnlyFolder(profile) : null;
        // If the folder could not be made read-only on this machine the run would be able to
        // write, so the case ends here without a verdict. A null does not match the pattern, and
        // the other two kinds go on.
        if (locked is { Locked: false }) return;

        var run = DesktopProcess.Run(temp.Path, null, "--headless", "--frames", "5", "--profile", profile, "--report", "r.json");

        Assert.Equal(2, run.ExitCode);
        string line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(kind == "a file" ? "is a file, not a folder" : "cannot be written", line);
        Assert.False(File.Exists(temp.File("r.json")));
        Assert.Equal("not a folder", File.ReadAllText(temp.File("plain")));
        if (kind == "read-only") Assert.Empty(Directory.GetFileSystemEntries(profile));
    }

    [Fact]
    public void A_second_game_on_a_held_profile_exits_2_and_a_released_lock_is_taken_over()
    {
        using var temp = new TempFolder();
        string profile = EarlierProfile(temp);

        var holder = ProfileFolder.Open(profile);
        Assert.NotNull(holder.Folder);
        DesktopProcess.Result refused;
        // The lock is held for exactly as long as the refused run lasts: leaving the using
        // releases it, which the second half of the test depends on.
        using (holder.Folder) refused = DesktopProcess.Run(temp.Path, null, "--headless", "--frames", "5", "--profile", profile);
        AssertRefusedUntouched(refused, "another game is running on the profile", profile);

        // The lock file still names its owner, who no longer holds it (as after a kill): the next game takes it over.
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            File.ReadAllText(Path.Combine(profile, ProfileFolder.LockFileName)).Trim());
        var next = DesktopProcess.Run(temp.Path, null, "--headless", "--frames", "5", "--profile", profile);
        Assert.True(next.ExitCode == 0, next.StdErr);
    }

    /// <summary>
    /// Each row gives the save, then the expected scene, coins and warnings, and whether the file
    /// is kept aside. An entry of the wrong type costs only that entry: with CurrentLevel "NaN" the
    /// 75 coins remain. Level -5 is a readable number, so it falls back to 1 with a warning but
    /// without a copy. A leading byte order mark is harmless, and a save cut off in the middle
    /// loses everything.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"ints\": {\"CurrentLevel\": \"NaN\", \"coin\": 75}}", 1, 75, 1, true)]
    [InlineData("{\"version\": 1, \"ints\": {\"CurrentLevel\": 2, \"coin\": \"lots\"}}", 2, 0, 1, true)]
    [InlineData("{\"version\": 1, \"ints\": {\"CurrentLevel\": -5, \"coin\": 75}}", 1, 75, 1, false)]
    [InlineData("\uFEFF{\"version\": 1, \"ints\": {\"CurrentLevel\": 2, \"coin\": 75}}", 2, 75, 0, false)]
    [InlineData("{\"version\": 1, \"ints\": {\"CurrentLevel\": 2, \"co", 1, 0, 1, true)]
    public void A_bad_save_starts_the_game_at_sensible_values_with_at_most_one_warning(string save, int scene, int coins, int warnings, bool keptAside)
    {
        using var temp = new TempFolder();
        string profile = temp.File("profile");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "prefs.json"), save);

        var run = DesktopProcess.Run(temp.Path, null, "--headless", "--frames", "5", "--profile", profile, "--report", "r.json");

        Assert.True(run.ExitCode == 0, run.StdErr);
        using var json = JsonDocument.Parse(File.ReadAllText(temp.File("r.json")));
        var root = json.RootElement;
        Assert.Equal(scene, root.GetProperty("sceneIndex").GetInt32());
        Assert.Equal(coins, root.GetProperty("coins").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal(warnings, root.GetProperty("warnings").GetInt32());
        var kept = Directory.GetFiles(profile, "prefs.json.unreadable-*");
        // The copy must hold the save as it was, so that nothing the player had is lost when the
        // game later writes a new one.
        if (keptAside) Assert.Equal(save, File.ReadAllText(Assert.Single(kept)));
        else Assert.Empty(kept);
    }

    [Fact]
    public void A_corrupt_save_in_a_default_folder_that_cannot_be_written_still_starts_the_game_and_stays_as_it_was()
    {
        using var temp = new TempFolder();
        // No --profile is passed in this test, so this path has to match the default the game
        // derives from XDG_DATA_HOME, or the planted save would not be found.
        string profile = Path.Combine(temp.File("data"), "chute-racers");
        Directory.CreateDirectory(profile);
        // Cut off before its closing braces, so it does not parse.
        const string save = "{ \"version\": 1, \"ints\": { \"coin\": 1";
        File.WriteAllText(Path.Combine(profile, "prefs.json"), save);
        using var locked = new ReadOnlyFolder(profile);
        if (!locked.Locked) return;
        var home = new Dictionary<string, string> { ["XDG_DATA_HOME"] = temp.File("data") };

        var run = DesktopProcess.Run(temp.Path, null, home, "--headless", "--frames", "5", "--report", "r.json");

        // An unwritable folder named with --profile is refused with exit code 2; the default
        // folder only brings warnings, and the game runs on.
        Assert.True(run.ExitCode == 0, run.StdErr);
        // The damaged save can be neither moved aside nor replaced here, so it must still be in
        // place with the same text.
        Assert.Equal(save, File.ReadAllText(Path.Combine(profile, "prefs.json")));
        Assert.Contains("cannot be written", run.StdErr);
        Assert.Contains("could not be read", run.StdErr);
        using var json = JsonDocument.Parse(File.ReadAllText(temp.File("r.json")));
        Assert.Equal(1, json.RootElement.GetProperty("sceneIndex").GetInt32());
    }
}
