/*
 * Feeds a FrameTimes by hand and checks which bytes and collections it charges to a frame or a
 * scene load. It counts what the thread allocates between its calls, so the order of allocating,
 * SceneLoaded and Add decides where the bytes land. Both tests therefore allocate real arrays at
 * chosen points.
 */
namespace Chute.Desktop.Tests;

public sealed class FrameTimesTests
{
    [Fact]
    public void A_screenshots_bytes_are_left_out_of_the_games_allocations_per_frame()
    {
        static double PerFrame(bool leaveOut)
        {
            var times = new FrameTimes();
            for (int i = 0; i < 20; i++) times.Add(1.0, FrameTimes.SettleSeconds + 1);
            // Measured, not assumed, because an array costs its header on top of its 4,000 bytes.
            // Over 40 frames that comes to just over the 100 asserted below.
            long before = GC.GetAllocatedBytesForCurrentThread();
            GC.KeepAlive(new byte[4000]);
            long shot = GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(1.0, FrameTimes.SettleSeconds + 1, leaveOut ? shot : 0);
            for (int i = 0; i < 19; i++) times.Add(1.0, FrameTimes.SettleSeconds + 1);
            return times.AllocatedBytesPerFrame!.Value;
        }

        Assert.Equal(0.0, PerFrame(leaveOut: true));
        Assert.True(PerFrame(leaveOut: false) > 100, "the bytes a frame spends count when nothing leaves them out");
    }

    [Fact]
    public void A_scene_load_is_the_frame_it_happened_in_and_the_switchs_own_collection_is_counted_apart()
    {
        var times = new FrameTimes();
        times.BeforeFirstFrame(switchCollections: 3);
        GC.KeepAlive(new byte[40_000]);
        times.SceneLoaded("Start", switchCollections: 3);
        times.Add(1.0);
        times.Add(1.0);
        // Read after the last frame closes, so the difference taken below spans just the second
        // load's frame.
        int gen2 = GC.CollectionCount(2);

        // The next scene's frame: the switch collects what the last scene left (as the game's world does), then builds.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        times.SceneLoaded("Level", switchCollections: 4);
        GC.KeepAlive(new byte[20_000]);
        times.Add(1.0);
        gen2 = GC.CollectionCount(2) - gen2;

        Assert.Equal(["Start", "Level"], times.Loads.Select(l => l.Scene));
        Assert.InRange(times.Loads[0].AllocatedBytes, 40_000, 60_000);
        // The upper bound shows the first load's 40,000 bytes are not carried over: together they
        // would reach 60,000.
        Assert.InRange(times.Loads[1].AllocatedBytes, 20_000, 40_000);
        Assert.Equal(0, times.Loads[0].SwitchCollections);
        // Other work in the process may collect too; the switch's collection is never counted as the load's.
        Assert.Equal((gen2 - 1, 1), (times.Loads[1].Gen2Collections, times.Loads[1].SwitchCollections));
    }
}
