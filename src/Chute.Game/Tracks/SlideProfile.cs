namespace Chute.Game.Tracks;

/// <summary>
/// The slide's cross-section, as heights (world vertical) against the lateral offset from the race curve. The curve
/// runs above the trough so that a rider's ground probe (1 unit above the curve, 5 down) finds the surface across the
/// whole riding range, and a rider at the rim sits well up the wall.
/// </summary>
public readonly record struct SlideProfile(float tobogganWidth)
{
    /// <summary>How far the wall has climbed at the riding rim (|deviation| = 1): the wider the slide, the taller its walls.</summary>
    public float RimRise => 0.38f * tobogganWidth;

    /// <summary>Depth of the trough's floor below the race curve; the rim ends just above the curve, within a probe's reach.</summary>
    public float FloorDepth => RimRise - 0.3f;

    /// <summary>The wall runs on past the riding rim to this fraction of the half width, then ends in a lip.</summary>
    public const float LipReach = 1.22f;

    public const float Thickness = 0.45f;

    public float HalfWidth => tobogganWidth * 0.5f;

    /// <summary>Surface height relative to the race curve at lateral offset <paramref name="x"/>.</summary>
    public float Height(float x)
    {
        float u = x / HalfWidth;
        return -FloorDepth + RimRise * u * u;
    }

    public float LipHeight => Height(HalfWidth * LipReach);
}
