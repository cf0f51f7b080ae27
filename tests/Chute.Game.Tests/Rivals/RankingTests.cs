/*
 * Checks how racers are ranked by distance and how the places reach their labels. The first tests
 * call `RaceManager.BubbleSort` directly on records from `Counters` in a bare world. The later
 * ones run a race in which the level's rivals are replaced by `AddStandIn` records, because there
 * it matters in which frame records are collected, ranked and written. The last test follows a
 * place into a second label inside the model.
 */
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Game.Content.Levels;
using Chute.Game.Race;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Rivals;

public sealed class RankingTests
{
    // These cases rank hand-placed records; the level's own rivals stay out.
    private static void WithoutRivals(LevelFile level) => level.racers.rivals.Clear();

    /// <summary>Plain progress records with labels, listed in the given order.</summary>
    private static DistanceCounter[] Counters(World world, params float[] distances)
    {
        var counters = new DistanceCounter[distances.Length];
        for (int i = 0; i < distances.Length; i++)
        {
            var racer = world.CreateObject("Racer " + i);
            counters[i] = racer.AddComponent<DistanceCounter>();
            counters[i].distance = distances[i];
            counters[i].text = racer.CreateChild("Label").AddComponent<TextLabel3D>();
        }
        return counters;
    }

    /// <summary>Adds a labelled progress record standing in for a rival, as a scene builder would.</summary>
    internal static DistanceCounter AddStandIn(World world, string name, float distance)
    {
        var racer = world.CreateObject(name);
        var counter = racer.AddComponent<DistanceCounter>();
        counter.distance = distance;
        counter.text = racer.CreateChild("PlaceLabel").AddComponent<TextLabel3D>();
        return counter;
    }

    // Ranks are given per racer in listing order; equal distances keep the listing order.
    [Theory]
    [InlineData(new[] { 10f, 40f, 30f, 20f, 60f, 50f }, new[] { 6, 3, 4, 5, 1, 2 })]
    [InlineData(new[] { 5f, 5f, 3f }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 3f, 5f, 5f, 5f }, new[] { 4, 1, 2, 3 })]
    [InlineData(new[] { 0f, 0f, 0f, 0f, 0f, 0f }, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(new[] { 7f }, new[] { 1 })]
    public void Ranks_and_labels_follow_distance_farthest_first(float[] distances, int[] expectedRanks)
    {
        using var world = TestWorld.Create();
        var counters = Counters(world, distances);
        // A shallow copy: sorting rearranges this array, while `counters` keeps the listing order.
        // Both hold the same records, so the ranks written by the sort can be read through either.
        var order = (DistanceCounter[])counters.Clone();

        RaceManager.BubbleSort(order);

        for (int i = 0; i < counters.Length; i++)
        {
            Assert.Equal(expectedRanks[i], counters[i].rank);
            Assert.Equal(RaceManager.PlaceLabels[expectedRanks[i] - 1], counters[i].text!.text);
            Assert.Same(counters[i], order[expectedRanks[i] - 1]);
        }
    }

    [Fact]
    public void A_large_field_with_many_ties_comes_out_in_a_full_bubble_passs_order()
    {
        using var world = TestWorld.Create();
        // The fixed seed repeats the same field in each run. With 300 records and only the values
        // 0 to 39, ties are certain.
        var random = new Random(11);
        var distances = Enumerable.Range(0, 300).Select(_ => (float)random.Next(0, 40)).ToArray();
        var order = Counters(world, distances);
        var expected = (DistanceCounter[])order.Clone();
        // The plain bubble sort serves as reference. Its strict comparison leaves equal neighbours
        // alone, which fixes the order of ties that `RaceManager.BubbleSort` has to reproduce.
        for (int i = expected.Length - 2; i >= 0; i--)
            for (int j = 0; j <= i; j++)
                if (expected[j].distance < expected[j + 1].distance) (expected[j], expected[j + 1]) = (expected[j + 1], expected[j]);

        RaceManager.BubbleSort(order);

        Assert.Equal(expected, order);
    }

    [Fact]
    public void Racers_level_on_distance_keep_their_order_pass_after_pass()
    {
        using var world = TestWorld.Create();
        var c = Counters(world, 10f, 20f, 20f);
        // The same array is sorted again and again, so each pass starts from the order the last
        // one left, not from the listing order.
        var order = (DistanceCounter[])c.Clone();
        RaceManager.BubbleSort(order);
        Assert.Equal([c[1], c[2], c[0]], order);

        // The trailing racer passes through the pair; the pair's order is kept both while it leads them and after.
        c[0].distance = 30f;
        RaceManager.BubbleSort(order);
        Assert.Equal([c[0], c[1], c[2]], order);
        c[1].distance = c[2].distance = 35f;
        // Repeated passes would expose a sort that swaps equal neighbours, since the tied pair
        // would then trade places.
        for (int pass = 0; pass < 3; pass++) RaceManager.BubbleSort(order);
        Assert.Equal([c[1], c[2], c[0]], order);
        Assert.Equal((1, 2, 3), (c[1].rank, c[2].rank, c[0].rank));
    }

    [Fact]
    public void Beyond_six_racers_the_trailing_ones_keep_their_earlier_place()
    {
        using var world = TestWorld.Create();
        var c = Counters(world, 70f, 60f, 50f, 40f, 30f, 20f, 10f);
        // Marker values: the seventh record is the farthest behind, and if the sort wrote a place
        // for it, they would be overwritten.
        c[6].rank = 9;
        c[6].text!.text = "earlier";
        RaceManager.BubbleSort((DistanceCounter[])c.Clone());
        Assert.Equal(6, c[5].rank);
        Assert.Equal("6th", c[5].text!.text);
        Assert.Equal((9, "earlier"), (c[6].rank, c[6].text!.text));
    }

    [Fact]
    public void Records_are_collected_once_at_the_end_of_the_first_frame_and_ranked_from_the_next()
    {
        using var race = new RaceFixture(editLevel: WithoutRivals, addToScene: w =>
        {
            AddStandIn(w, "Rival A", 400f);
            AddStandIn(w, "Rival B", 1f);
        });
        var manager = race.World.Find(RaceManager.ObjectName)!.GetComponent<RaceManager>()!;
        var player = race.Rider.distance!;

        // One frame has run: the records are in, but no pass has been made yet.
        Assert.True(manager.canSort);
        Assert.Equal(3, manager.allDistance.Length);
        // A rank of 0 means that no pass has reached the record yet.
        Assert.All(manager.allDistance, d => Assert.Equal(0, d.rank));

        // At 1000 it would lead the field if it were collected, and the player would come third
        // instead of second.
        var late = AddStandIn(race.World, "Latecomer", 1000f);
        race.Step();
        Assert.Equal(2, player.rank);
        Assert.Equal("2nd", player.text!.text);
        Assert.Equal(3, manager.allDistance.Length);
        Assert.Equal(0, late.rank);
    }

    [Fact]
    public void Each_pass_orders_the_distances_the_riders_wrote_in_the_frame_before()
    {
        using var race = new RaceFixture(editLevel: WithoutRivals, addToScene: w => AddStandIn(w, "Rival", 12f));
        var rider = race.RideUnsteered();
        race.Step();
        Assert.Equal(2, rider.distance!.rank);

        // The player's rider moves past the rival during a frame's riding step; the place changes on the next frame.
        for (int frame = 0; frame < 600 && rider.distance.distance <= 12f; frame++) race.Step();
        Assert.Equal(2, rider.distance.rank);
        race.Step();
        Assert.Equal(1, rider.distance.rank);
        Assert.Equal("1st", rider.distance.text!.text);
    }

    [Fact]
    public void A_second_label_inside_the_model_follows_the_racers_place_label()
    {
        using var race = new RaceFixture(editLevel: WithoutRivals, addToScene: w => AddStandIn(w, "Rival", 500f));
        var node = race.Rider.gameObject;
        // Builds exactly as many levels as `RankUpdate` climbs, so that its search ends at the
        // racer's root object; one more or fewer would lead it to another object.
        for (int i = 0; i < RankUpdate.LevelsToRoot; i++) node = node.CreateChild("Level " + i);
        var copy = node.AddComponent<TextLabel3D>();
        var follower = node.AddComponent<RankUpdate>();
        follower.text = copy;

        // Whichever of the two updates first, the copy is in step a frame after the ranking's pass.
        race.Step(2);

        Assert.Same(race.Rider.gameObject, follower.CarPlayer);
        // The rival at 500 is ahead, so the player is second, and the copy must show the same text
        // as the racer's own label.
        Assert.Equal("2nd", copy.text);
    }
}
