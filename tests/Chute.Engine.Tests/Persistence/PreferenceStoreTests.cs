/*
 * Checks how FilePreferenceStore keeps ints, floats and strings in a JSON file: typed reads,
 * background writes, recovery from damaged content and survival of a killed process. Tests usually
 * change values, flush, and open another store on the same path, so that the assertion reads the
 * disk and not the first store's memory. Flush does not wait for the write to land, so
 * FlushAndWait, WaitForWrites or Dispose must come before the file is read. xUnit creates a new
 * instance for each test case, which gives each its own temporary directory, deleted in Dispose.
 */
using System.Diagnostics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Persistence;
using Chute.Engine.Tests.Support;

namespace Chute.Engine.Tests.Persistence;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chute-prefs-").FullName;
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_round_trip_through_the_file_by_type()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("coin", 260);
        store.SetFloat("volume", 0.25f);
        store.SetString("UnLockChiselKey", new string('0', 40));
        // Quotes and a character outside ASCII test both the JSON escaping and the file's
        // encoding.
        store.SetString("name", "snow \"quoted\" ☃");
        store.FlushAndWait();

        var again = new FilePreferenceStore(PrefsPath);
        Assert.Equal(260, again.GetInt("coin"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal(new string('0', 40), again.GetString("UnLockChiselKey"));
        Assert.Equal("snow \"quoted\" ☃", again.GetString("name"));
        Assert.True(again.HasKey("coin"));
        // A value of the wrong type reads as the default.
        Assert.Equal(7, again.GetInt("name", 7));
        Assert.Equal("x", again.GetString("coin", "x"));

        again.DeleteKey("coin");
        again.FlushAndWait();
        Assert.False(new FilePreferenceStore(PrefsPath).HasKey("coin"));
    }

    [Fact]
    public void Writes_leave_with_the_frame_that_made_them_and_land_from_the_writer_thread()
    {
        using var store = new FilePreferenceStore(PrefsPath);
        using var world = new World(new WorldOptions { Preferences = store });
        // Setting a value touches memory only, as the missing file shows. The world's step flushes
        // the store, and the wait then lets the writer thread finish.
        world.Prefs.SetInt("CurrentLevel", 3);
        Assert.False(File.Exists(PrefsPath));
        world.Step(TestWorld.Dt);
        world.Prefs.WaitForWrites();
        Assert.Equal(3, new FilePreferenceStore(PrefsPath).GetInt("CurrentLevel"));
        // Writes go through a temporary file beside the save, which must not be left behind once
        // the save has landed.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void The_latest_snapshot_wins_and_disposing_the_store_waits_for_it()
    {
        using (var store = new FilePreferenceStore(PrefsPath))
        {
            // Flushes come without waiting, so an intermediate snapshot need not reach the disk.
            // The last one must, and leaving the using block waits for it. Both values have to
            // come from pass 200.
            for (int coins = 1; coins <= 200; coins++)
            {
                store.SetInt("coin", coins);
                store.SetString("skin", "skin " + coins);
                store.Flush();
            }
        }
        var again = new FilePreferenceStore(PrefsPath);
        Assert.Equal(200, again.GetInt("coin"));
        Assert.Equal("skin 200", again.GetString("skin"));
    }

    [Fact]
    public void A_flush_allocates_nothing_on_the_game_thread_once_its_buffers_have_grown()
    {
        using var store = new FilePreferenceStore(PrefsPath);
        store.SetString("UnLockChiselKey", new string('0', 40));
        store.SetFloat("settings.musicVolume", 0.5f);
        int coins = 0;
        // Waiting in each round makes the whole write run five times, so the buffers reach their
        // size before anything is measured.
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("coin", ++coins);
            store.FlushAndWait();
        }
        Assert.Equal(0, TestWorld.FewestBytesAllocated(() =>
        {
            // A new value on each pass gives the flush something to write. The write itself is not
            // waited for, so the figure covers what the calling thread does.
            store.SetInt("coin", ++coins);
            store.Flush();
        }, passes: 20));
        store.WaitForWrites();
        Assert.Equal(coins, new FilePreferenceStore(PrefsPath).GetInt("coin"));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_previous_file_warns_once_and_lands_once_the_disk_allows()
    {
        var (store, sink) = Open();
        using var _ = store;
        var raised = new List<string>();
        // Subscribed before the first failure, as the problem is raised only once.
        store.StorageProblemRaised += raised.Add;
        store.SetInt("coin", 10);
        store.FlushAndWait();
        string before = File.ReadAllText(PrefsPath);

        // A folder where the temporary file should go: every write fails before the save is touched.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        // Three failed writes in a row must give one warning and one raised problem, while memory
        // moves on to 13 and the file still holds 10.
        for (int coin = 11; coin <= 13; coin++)
        {
            store.SetInt("coin", coin);
            store.FlushAndWait();
        }
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Equal(1, sink.Count(LogLevel.Warning));
        Assert.Equal(store.StorageProblem, Assert.Single(raised));
        Assert.Equal(13, store.GetInt("coin"));

        // Nothing changes after the failure, yet the next flush writes again what could not be written.
        Directory.Delete(PrefsPath + ".tmp");
        store.FlushAndWait();
        Assert.Equal(13, new FilePreferenceStore(PrefsPath).GetInt("coin"));
        // The write that succeeds after the failures adds no further warning.
        Assert.Equal(1, sink.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Each content is rejected as a whole: broken or cut-off JSON, a root that is not an object,
    /// or a version that is missing, a string or too large. Nothing is salvaged, so the case
    /// holding coin 5 without a version still reads coin as 0.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"coin\": 5}}")]   // no version
    [InlineData("")]
    [InlineData("{\"version\": 1, \"ints\": {\"coin\": 26")]   // cut short
    [InlineData("{\"version\": \"1\", \"ints\": {}}")]
    [InlineData("{\"version\": 1e14}")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var sink = new MemoryLogSink();
        var log = new Log();
        // Attached before the store is built, because the constructor reads the file and warns.
        log.AddSink(sink);

        var store = new FilePreferenceStore(PrefsPath, log);

        Assert.Equal(0, store.GetInt("coin"));
        Assert.Equal(1, sink.Count(LogLevel.Warning));
        Assert.NotNull(store.QuarantinedPath);
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
        // The store stays usable after moving the bad file away and writes a new save at the usual
        // path.
        store.SetInt("coin", 1);
        store.FlushAndWait();
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("coin"));
    }

    /// <summary>
    /// Two valid ints placed beside each bad entry. Their survival shows that one bad value costs
    /// only its own key.
    /// </summary>
    private const string Good = "\"CurrentLevel\": 4, \"nitronum\": 2";

    /// <summary>
    /// 2147483648 and -2147483649 are the first values beyond either end of the int range. 2.5 is
    /// dropped and not rounded, and 1e14 is whole but too large.
    /// </summary>
    [Theory]
    [InlineData("\"coin\": \"lots\"", "coin")]
    [InlineData("\"coin\": null", "coin")]
    [InlineData("\"coin\": true", "coin")]
    [InlineData("\"coin\": [1]", "coin")]
    [InlineData("\"coin\": 2.5", "coin")]
    [InlineData("\"coin\": 1e14", "coin")]
    [InlineData("\"coin\": 2147483648", "coin")]
    [InlineData("\"coin\": -2147483649", "coin")]
    public void A_wrong_typed_or_out_of_range_int_goes_back_to_its_default_and_the_rest_is_kept(string bad, string key) =>
        AssertOneKeyDropped($"{{\"version\": 1, \"ints\": {{{Good}, {bad}}}, \"floats\": {{\"volume\": 0.5}}}}", key);

    /// <summary>
    /// 1e308 fits a double but not a float. A section of the wrong type is reported under the
    /// section's own name. In the last case CurrentLevel appears twice, and the bad later entry
    /// cancels the good 4 before it.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"ints\": {" + Good + "}, \"floats\": {\"volume\": \"loud\"}}", "volume")]
    [InlineData("{\"version\": 1, \"ints\": {" + Good + "}, \"floats\": {\"volume\": 1e308}}", "volume")]
    [InlineData("{\"version\": 1, \"ints\": {" + Good + "}, \"strings\": {\"UnLockChiselKey\": 101}}", "UnLockChiselKey")]
    [InlineData("{\"version\": 1, \"ints\": {" + Good + "}, \"strings\": 7}", "strings")]
    [InlineData("{\"version\": 1, \"ints\": {" + Good + ", \"CurrentLevel\": \"NaN\"}}", "CurrentLevel")]
    public void A_wrong_typed_float_string_or_section_goes_back_to_its_default(string content, string key) =>
        AssertOneKeyDropped(content, key);

    /// <summary>
    /// Loads the content and expects exactly one warning naming the key, with the other values
    /// kept. It then flushes and loads again, which must be silent, proving that the bad entry is
    /// gone from the file itself.
    /// </summary>
    private void AssertOneKeyDropped(string content, string key)
    {
        File.WriteAllText(PrefsPath, content);
        var (store, sink) = Open();

        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"\"{key}\"", warning.Message);
        Assert.Equal(2, store.GetInt("nitronum"));
        // The case with the duplicated key drops CurrentLevel itself, so there is no 4 to expect.
        if (key != "CurrentLevel") Assert.Equal(4, store.GetInt("CurrentLevel"));
        Assert.Equal(0, store.GetInt("coin"));
        // A dropped key is only a warning, since the store can still read and write its file.
        Assert.Null(store.StorageProblem);
        // The file as it was stays beside the save; the cleaned save is written at the first flush and reads quietly.
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
        store.FlushAndWait();
        var (again, quiet) = Open();
        Assert.Empty(quiet.Entries);
        Assert.Equal(2, again.GetInt("nitronum"));
        Assert.False(again.HasKey(key));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_reads_normally()
    {
        // The mark is written as raw bytes because Encoding.UTF8.GetBytes does not add one.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"coin\": 260}}")]);
        var (store, sink) = Open();
        Assert.Equal(260, store.GetInt("coin"));
        Assert.Empty(sink.Entries);
        Assert.Null(store.QuarantinedPath);
    }

    [Fact]
    public void A_corrupt_save_that_cannot_be_moved_aside_is_left_untouched_and_the_game_runs_from_memory()
    {
        const string content = "{ \"version\": 1, \"ints\": { \"coin\": 12";
        string folder = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(folder);
        string prefs = Path.Combine(folder, "prefs.json");
        File.WriteAllText(prefs, content);
        // Declared with using so that the folder is unlocked before the class's Dispose deletes
        // the directory around it.
        using var locked = new ReadOnlyFolder(folder);
        // Where the folder cannot be locked for the current user, the situation under test does
        // not arise and the test ends here.
        if (!locked.Locked) return;
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var store = new FilePreferenceStore(prefs, log);
        store.SetInt("coin", 5);
        store.Flush();
        store.Flush();

        Assert.Equal(5, store.GetInt("coin"));
        Assert.NotNull(store.StorageProblem);
        Assert.Contains(sink.Entries, e => e.Message.Contains("could not be read", StringComparison.Ordinal));
        // The flushes must leave the damaged file as it was, because with no quarantined copy it
        // is the only one.
        Assert.Equal(content, File.ReadAllText(prefs));
        Assert.Null(store.QuarantinedPath);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_one_warning_and_one_raised_problem_and_the_store_keeps_its_values()
    {
        // A folder below a plain file can never be created, whoever runs the test.
        File.WriteAllText(Path.Combine(_dir, "plain"), "");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var store = new FilePreferenceStore(Path.Combine(_dir, "plain", "profile", "prefs.json"), log);
        var raised = new List<string>();
        store.StorageProblemRaised += raised.Add;

        for (int frame = 0; frame < 3; frame++)
        {
            store.SetInt("coin", frame + 1);
            store.Flush();
        }
        store.WaitForWrites();
        // The wait lets the earlier writes fail first, so this flush comes after a known failure
        // and must not raise the problem again.
        store.Flush();
        store.Dispose();

        Assert.Equal(3, store.GetInt("coin"));
        Assert.Equal(1, sink.Count(LogLevel.Warning));
        Assert.Equal(store.StorageProblem, Assert.Single(raised));
    }

    /// <summary>
    /// In the first case 2147483600 + 100 = 2147483700, which is 53 above int.MaxValue. The sum is
    /// held at the limit, where plain int arithmetic would wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(2147483600, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(-2147483600, -100, int.MinValue)]
    [InlineData(10, -3, 7)]
    public void Adding_to_a_stored_int_holds_at_the_ends_of_the_range(int stored, int amount, int expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("coin", stored);
        Assert.Equal(expected, store.AddInt("coin", amount));
        Assert.Equal(expected, store.GetInt("coin"));
    }

    /// <summary>
    /// Gives each store a log of its own, with the sink attached before construction so that
    /// warnings from loading are caught. Entries from two stores are never mixed.
    /// </summary>
    private (FilePreferenceStore Store, MemoryLogSink Sink) Open()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        return (new FilePreferenceStore(PrefsPath, log), sink);
    }

    [Fact]
    public void A_store_killed_during_a_stream_of_writes_keeps_every_completed_frame()
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Chute.StoreStress.dll");
        Assert.True(File.Exists(tool), "the stress tool is built beside the tests");

        // All attempts use the same path, so the second and third start the tool on a file left by
        // a killed process.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo("dotnet", [tool, PrefsPath]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var proc = Process.Start(psi)!;
            // Each line the tool prints is parsed as a frame number. Reading goes on until it
            // reaches at least 50, 187 or 324 by attempt, or until the output ends.
            int lastCompleted = 0;
            // Let it write a varying number of frames before the kill lands at an arbitrary point.
            int target = 50 + attempt * 137;
            while (lastCompleted < target && proc.StandardOutput.ReadLine() is { } line) lastCompleted = int.Parse(line);
            proc.Kill();
            // The process must be gone before its file is opened here.
            proc.WaitForExit();

            var store = new FilePreferenceStore(PrefsPath);
            int frame = store.GetInt("frame");
            // The tool may complete more frames between the last line read and the kill, so the
            // saved frame can be ahead of lastCompleted but not behind it.
            Assert.True(frame >= lastCompleted, $"frame {frame} on disk, but frame {lastCompleted} had completed");
            // Both other values are derived from the frame number: frame 60 goes with half 30 and
            // a payload of 2060 characters. A file mixing two frames would break the match.
            Assert.Equal(frame * 0.5f, store.GetFloat("half"));
            Assert.Equal(2000 + frame % 500, store.GetString("payload").Length);
            Assert.Null(store.QuarantinedPath);
        }
    }
}
