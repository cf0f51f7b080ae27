using System.Numerics;

namespace Chute.Engine.Effects;

/// <summary>One world label as it lands on the screen: its box in pixels (y down) and how far it is from the camera.</summary>
public struct ScreenLabel
{
    /// <summary>Centre of the box's top edge, in window pixels.</summary>
    public Vector2 top;

    public Vector2 size;
    public float depth;

    /// <summary>How many pixels the layout moved the label up to keep it clear of nearer ones.</summary>
    public float lift;

    /// <summary>How many pixels the layout moved the label sideways (+ right).</summary>
    public float shift;

    public readonly float Left => top.X + shift - size.X * 0.5f;
    public readonly float Right => top.X + shift + size.X * 0.5f;
    public readonly float Top => top.Y - lift;
    public readonly float Bottom => top.Y - lift + size.Y;
}

/// <summary>
/// Keeps world labels readable on screen: a far label never shrinks below a legible height nor grows past a set one,
/// and labels that would cover each other are moved apart instead (racers side by side on the start grid, a pack seen
/// from behind). The nearest keeps its place; each farther one takes the free spot closest to its own, beside the
/// labels in its way (by at most <see cref="MaxShift"/> of its width, so it stays over its racer) or above them.
/// </summary>
public static class LabelLayout
{
    /// <summary>Smallest letter height, as a share of the window's height.</summary>
    public const float MinHeight = 0.03f;

    /// <summary>Largest letter height, as a share of the window's height.</summary>
    public const float MaxHeight = 0.055f;

    /// <summary>Pixels kept free between two labels moved apart.</summary>
    public const float Gap = 2f;

    /// <summary>The farthest a label moves sideways, as a share of its own width.</summary>
    public const float MaxShift = 0.75f;

    /// <summary>The letter height in pixels for a label that would be <paramref name="pixels"/> high in a window <paramref name="windowHeight"/> high.</summary>
    public static float ClampHeight(float pixels, float windowHeight) =>
        Math.Clamp(pixels, MinHeight * windowHeight, MaxHeight * windowHeight);

    /// <summary>
    /// Sets each label's <see cref="ScreenLabel.lift"/> and <see cref="ScreenLabel.shift"/> so that no two boxes
    /// overlap. <paramref name="order"/> is scratch space of at least as many entries; nothing is allocated.
    /// </summary>
    public static void Arrange(Span<ScreenLabel> labels, Span<int> order)
    {
        int n = labels.Length;
        if (order.Length < n) throw new ArgumentException($"The order needs room for {n} labels, not {order.Length}.", nameof(order));
        for (int i = 0; i < n; i++)
        {
            labels[i].lift = 0f;
            labels[i].shift = 0f;
            // Nearest first: insertion sort, a race has a handful of labels.
            int k = i;
            while (k > 0 && labels[order[k - 1]].depth > labels[i].depth)
            {
                order[k] = order[k - 1];
                k--;
            }
            order[k] = i;
        }

        for (int p = 1; p < n; p++)
        {
            ref var label = ref labels[order[p]];
            var placed = order[..p];
            float limit = MaxShift * label.size.X;
            float bestShift = 0f, bestLift = LiftClear(ref label, 0f, labels, placed);
            float bestCost = bestLift;
            if (bestCost == 0f) continue;
            // Beside each label already placed, on either side, within reach of the racer.
            for (int q = 0; q < p; q++)
            {
                ref readonly var other = ref labels[placed[q]];
                for (int side = 0; side < 2; side++)
                {
                    label.shift = 0f;
                    float shift = side == 0 ? other.Right + Gap - label.Left : other.Left - Gap - label.Right;
                    if (MathF.Abs(shift) > limit) continue;
                    float lift = LiftClear(ref label, shift, labels, placed);
                    float cost = MathF.Abs(shift) + lift;
                    if (cost < bestCost) (bestCost, bestShift, bestLift) = (cost, shift, lift);
                }
            }
            label.shift = bestShift;
            label.lift = bestLift;
        }
    }

    /// <summary>The least lift that clears <paramref name="label"/>, moved <paramref name="shift"/> sideways, of every placed label.</summary>
    private static float LiftClear(ref ScreenLabel label, float shift, Span<ScreenLabel> labels, Span<int> placed)
    {
        label.shift = shift;
        label.lift = 0f;
        // Each lift clears one placed label and never moves down again, so the search ends within as many rounds.
        for (int round = 0; round < placed.Length; round++)
        {
            bool moved = false;
            for (int q = 0; q < placed.Length; q++)
            {
                ref readonly var other = ref labels[placed[q]];
                if (!Overlap(label, other)) continue;
                label.lift += label.Bottom - (other.Top - Gap);
                moved = true;
            }
            if (!moved) break;
        }
        return label.lift;
    }

    private static bool Overlap(in ScreenLabel a, in ScreenLabel b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
}
