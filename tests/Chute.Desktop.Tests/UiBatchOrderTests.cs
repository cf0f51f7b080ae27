using Chute.Desktop.Rendering;
using Chute.Engine.UI;

namespace Chute.Desktop.Tests;

/// <summary>
/// The UI's draw order groups elements by texture only where nothing of another texture lies between them: whatever
/// covers something is still drawn after it, and a panel of rows of text beside pictures falls into a few runs.
/// </summary>
public sealed class UiBatchOrderTests
{
    private const int Atlas = 0, Font = 1, Target = 2;

    [Fact]
    public void Rows_of_text_beside_pictures_take_one_run_of_pictures_and_one_of_text()
    {
        var order = new UiBatchOrder();
        var elements = new List<(int Key, Rect Bounds)> { (Atlas, new Rect(0, 0, 1280, 720)) };
        for (int row = 0; row < 6; row++)
        {
            float y = 220 + row * 53;
            elements.Add((Atlas, new Rect(27, y, 287, 47)));
            elements.Add((Font, new Rect(30, y, 45, 47)));
            elements.Add((Font, new Rect(75, y, 125, 47)));
            elements.Add((Atlas, new Rect(206, y + 8, 31, 31)));
            elements.Add((Font, new Rect(240, y, 70, 47)));
        }
        foreach (var (key, bounds) in elements) order.Add(key, bounds);

        Assert.Equal(2, order.RunCount);
        AssertKeepsOverlapsInOrder(elements, order.Order().ToArray());
    }

    [Fact]
    public void A_picture_over_a_label_stays_over_it_and_what_follows_stays_over_both()
    {
        var order = new UiBatchOrder();
        (int, Rect)[] elements =
        [
            (Atlas, new Rect(480, 370, 320, 95)),  // button
            (Font, new Rect(550, 380, 210, 80)),   // its label
            (Atlas, new Rect(474, 368, 331, 105)), // the focus frame round the button, over the label
            (Font, new Rect(520, 500, 200, 60)),   // a label below, clear of everything
            (Atlas, new Rect(500, 490, 280, 90)),  // a second button under that label's place: after it on screen
        ];
        foreach (var (key, bounds) in elements) order.Add(key, bounds);

        int[] drawn = order.Order().ToArray();
        AssertKeepsOverlapsInOrder(elements, drawn);
        Assert.True(Array.IndexOf(drawn, 2) > Array.IndexOf(drawn, 1), "the frame went under the label it covers");
        Assert.True(Array.IndexOf(drawn, 4) > Array.IndexOf(drawn, 3), "the button went under the label drawn before it");
        // The clear label joins the first run of text; the frame and the last button share the last run of pictures.
        Assert.Equal(3, order.RunCount);
    }

    [Theory]
    [InlineData(100f, 2)] // the text ends where the picture starts: no pixel is shared, so the picture joins the first run
    [InlineData(99.5f, 2)]
    [InlineData(100.5f, 3)] // the text reaches into the picture, which must come after it
    public void Only_a_shared_area_keeps_a_picture_after_text(float textRight, int runs)
    {
        var order = new UiBatchOrder();
        order.Add(Atlas, new Rect(0, 0, 50, 50));
        order.Add(Font, Rect.MinMax(50, 0, textRight, 50));
        order.Add(Atlas, new Rect(100, 0, 50, 50));

        Assert.Equal(runs, order.RunCount);
        Assert.Equal(runs == 2 ? [0, 2, 1] : new[] { 0, 1, 2 }, order.Order().ToArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Any_scene_draws_every_element_once_and_overlapping_ones_in_list_order(int seed)
    {
        var random = new Random(seed);
        var order = new UiBatchOrder();
        for (int frame = 0; frame < 3; frame++)
        {
            // Reused from frame to frame, and past its first room, as the renderer uses it.
            order.Clear();
            var elements = new List<(int Key, Rect Bounds)>();
            for (int i = 0; i < 300; i++)
            {
                var bounds = new Rect(random.Next(0, 1200), random.Next(0, 680), random.Next(0, 120), random.Next(0, 60));
                elements.Add((random.Next(3) switch { 0 => Atlas, 1 => Font, _ => Target }, bounds));
                order.Add(elements[^1].Key, elements[^1].Bounds);
            }
            int[] drawn = order.Order().ToArray();
            Assert.Equal(Enumerable.Range(0, elements.Count), drawn.Order());
            AssertKeepsOverlapsInOrder(elements, drawn);
            Assert.True(order.RunCount < elements.Count, $"{order.RunCount} runs for {elements.Count} elements");
        }
    }

    private static void AssertKeepsOverlapsInOrder(IReadOnlyList<(int Key, Rect Bounds)> elements, int[] drawn)
    {
        var at = new int[elements.Count];
        for (int i = 0; i < drawn.Length; i++) at[drawn[i]] = i;
        for (int a = 0; a < elements.Count; a++)
            for (int b = a + 1; b < elements.Count; b++)
            {
                var p = elements[a].Bounds;
                var q = elements[b].Bounds;
                bool overlap = p.xMin < q.xMax && q.xMin < p.xMax && p.yMin < q.yMax && q.yMin < p.yMax;
                if (overlap) Assert.True(at[a] < at[b], $"element {b} overlaps {a} but is drawn before it");
            }
    }
}
