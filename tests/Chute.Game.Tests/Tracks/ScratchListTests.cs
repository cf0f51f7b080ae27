using Chute.Game.Tracks;

namespace Chute.Game.Tests.Tracks;

public class ScratchListTests
{
    [Fact]
    public void Lists_growing_through_the_same_sizes_share_the_arrays_they_outgrow_and_keep_their_items()
    {
        const int Items = 5000;   // grows to an array of 6,144
        ScratchList<int>? last = null;
        long bytes = TestWorld.FewestBytesAllocated(() =>
        {
            for (int list = 0; list < 2; list++)
            {
                last = new ScratchList<int>();
                for (int i = 0; i < Items; i++) last.Add(i * 7);
            }
        });

        Assert.Equal(Items, last!.Count);
        for (int i = 0; i < Items; i++) Assert.Equal(i * 7, last[i]);
        // Each list makes only its last array; a list that threw its outgrown arrays away would make twice that.
        Assert.InRange(bytes, 2 * 6144 * sizeof(int), 2 * 6144 * sizeof(int) + 1024);
        last.Clear();
        Assert.Equal(0, last.AsSpan().Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => last[0]);
    }
}
