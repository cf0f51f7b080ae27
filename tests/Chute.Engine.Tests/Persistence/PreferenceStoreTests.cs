using System.Diagnostics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Persistence;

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
        store.SetString("name", "snow \"quoted\" ☃");
        store.Flush();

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
        again.Flush();
        Assert.False(new FilePreferenceStore(PrefsPath).HasKey("coin"));
    }

    [Fact]
    public void Writes_reach_the_disk_at_the_end_of_the_frame_that_made_them()
    {
        using var world = new World(new WorldOptions { Preferences = new FilePreferenceStore(PrefsPath) });
        world.Prefs.SetInt("CurrentLevel", 3);
        Assert.False(File.Exists(PrefsPath));
        world.Step(TestWorld.Dt);
        Assert.Equal(3, new FilePreferenceStore(PrefsPath).GetInt("CurrentLevel"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"coin\": 5}}")]   // no version
    [InlineData("")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        var store = new FilePreferenceStore(PrefsPath, log);

        Assert.Equal(0, store.GetInt("coin"));
        Assert.Equal(1, sink.Count(LogLevel.Warning));
        Assert.NotNull(store.QuarantinedPath);
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
        store.SetInt("coin", 1);
        store.Flush();
        Assert.Equal(1, new FilePreferenceStore(PrefsPath).GetInt("coin"));
    }

    [Fact]
    public void A_store_killed_during_a_stream_of_writes_keeps_every_completed_frame()
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Chute.StoreStress.dll");
        Assert.True(File.Exists(tool), "the stress tool is built beside the tests");

        for (int attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo("dotnet", [tool, PrefsPath]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var proc = Process.Start(psi)!;
            int lastCompleted = 0;
            // Let it write a varying number of frames before the kill lands at an arbitrary point.
            int target = 50 + attempt * 137;
            while (lastCompleted < target && proc.StandardOutput.ReadLine() is { } line) lastCompleted = int.Parse(line);
            proc.Kill();
            proc.WaitForExit();

            var store = new FilePreferenceStore(PrefsPath);
            int frame = store.GetInt("frame");
            Assert.True(frame >= lastCompleted, $"frame {frame} on disk, but frame {lastCompleted} had completed");
            Assert.Equal(frame * 0.5f, store.GetFloat("half"));
            Assert.Equal(2000 + frame % 500, store.GetString("payload").Length);
            Assert.Null(store.QuarantinedPath);
        }
    }
}
