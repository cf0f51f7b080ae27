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
}
