/*
 * Tests that the wallet label shows the right number and that counting up through a run of pickups
 * allocates nothing. The first update stays outside the measured stretch, and the calls inside it
 * remain within Coins.LabelsAhead of that first count.
 */
using Chute.Engine.UI;
using Chute.Game.Core;

namespace Chute.Game.Tests.Core;

public sealed class CoinLabelTests
{
    [Fact]
    public void A_wallet_label_shows_every_count_and_a_race_of_pickups_makes_no_new_string()
    {
        using var world = TestWorld.Create();
        var coins = world.AddObject<Coins>("wallet");
        coins.coinNumberText = coins.gameObject.AddComponent<Text>();

        coins.UpdateCoinText(4_990);
        Assert.Equal("4990", coins.coinNumberText.text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Starting at 1 and stopping before LabelsAhead keeps the last count at 4990 + LabelsAhead
        // - 1; the first count beyond is tried below, where allocation is not measured.
        for (int pickup = 1; pickup < Coins.LabelsAhead; pickup++) coins.UpdateCoinText(4_990 + pickup);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((4_990 + Coins.LabelsAhead - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), coins.coinNumberText.text);
        Assert.Equal(0, allocated);

        // Past the labels written ahead, back below them, and at the ends of the range.
        foreach (int count in new[] { 4_990 + Coins.LabelsAhead, 12, 0, int.MaxValue, -3 })
        {
            coins.UpdateCoinText(count);
            Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), coins.coinNumberText.text);
        }
    }
}
