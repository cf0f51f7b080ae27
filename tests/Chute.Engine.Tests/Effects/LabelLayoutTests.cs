/*
 * Checks how screen labels are moved apart when their boxes collide, and how letter height is
 * bounded. At builds a label, Arranged runs the layout on the array and hands it back, and the
 * tests read shift and lift, the offsets the layout leaves on the elements. Screen y grows
 * downward, so a positive lift means a smaller Top.
 */
using System.Numerics;
using Chute.Engine.Effects;

namespace Chute.Engine.Tests.Effects;

public class LabelLayoutTests
{
    private static ScreenLabel At(float x, float y, float depth, float width = 60, float height = 30) =>
        new() { top = new Vector2(x, y), size = new Vector2(width, height), depth = depth };

    private static ScreenLabel[] Arranged(params ScreenLabel[] labels)
    {
        // Arrange works in place and is given an int buffer as long as the labels; the array keeps
        // its argument order, so tests can still address labels by position afterwards.
        LabelLayout.Arrange(labels, new int[labels.Length]);
        return labels;
    }

    /// <summary>
    /// Strict comparisons, so boxes that share just an edge do not count as overlapping.
    /// </summary>
    private static bool Overlap(in ScreenLabel a, in ScreenLabel b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    [Fact]
    public void Labels_apart_stay_where_they_are()
    {
        var labels = Arranged(At(100, 100, 5), At(300, 100, 9), At(100, 200, 12));
        Assert.All(labels, l => Assert.Equal((0f, 0f), (l.shift, l.lift)));
    }

    [Fact]
    public void Of_two_labels_on_one_spot_the_nearer_keeps_it_and_the_farther_goes_just_above()
    {
        var labels = Arranged(At(200, 300, depth: 20), At(200, 300, depth: 10));
        Assert.Equal((0f, 0f), (labels[1].shift, labels[1].lift));
        Assert.Equal(0f, labels[0].shift);
        Assert.Equal(labels[1].Top - LabelLayout.Gap, labels[0].Bottom, 3);
    }

    [Fact]
    public void A_label_that_only_grazes_another_steps_aside_instead_of_climbing()
    {
        // 50 px apart with 60 px wide boxes: twelve pixels sideways clear it (the gap included), thirty-two upward would too.
        var labels = Arranged(At(200, 300, 10), At(250, 300, 20));
        Assert.Equal(12f, labels[1].shift, 3);
        Assert.Equal(0f, labels[1].lift);
    }

    [Fact]
    public void A_pack_on_one_spot_ends_with_no_two_labels_overlapping_and_each_near_its_own_place()
    {
        var labels = Arranged(At(640, 200, 30), At(640, 200, 10), At(645, 205, 20), At(630, 198, 40), At(640, 200, 25), At(650, 210, 35));
        for (int i = 0; i < labels.Length; i++)
        {
            Assert.True(MathF.Abs(labels[i].shift) <= LabelLayout.MaxShift * labels[i].size.X + 0.01f);
            Assert.True(labels[i].lift >= 0);
            for (int j = i + 1; j < labels.Length; j++) Assert.False(Overlap(labels[i], labels[j]), $"{i} and {j} overlap");
        }
    }

    /// <summary>
    /// The bounds are fractions of the window argument: 0.03 × 720 = 21.6 and 0.055 × 720 = 39.6,
    /// with 30 passing through unchanged between them.
    /// </summary>
    [Theory]
    [InlineData(5f, 720f, 21.6f)]
    [InlineData(30f, 720f, 30f)]
    [InlineData(200f, 720f, 39.6f)]
    [InlineData(5f, 1280f, 38.4f)]
    public void Letters_stay_between_a_legible_and_a_set_largest_height(float pixels, float window, float expected) =>
        Assert.Equal(expected, LabelLayout.ClampHeight(pixels, window), 3);
}
