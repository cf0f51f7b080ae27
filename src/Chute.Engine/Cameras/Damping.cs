namespace Chute.Engine.Cameras;

/// <summary>Exponential damping by time, so a damped value follows the same course at any frame rate.</summary>
internal static class Damping
{
    // A damping time is the time to close 99% of a gap: the remaining part decays as e^(−ln(100)·t / time).
    private const float Ln100 = 4.60517f;

    /// <summary>The part of the remaining gap to close in <paramref name="deltaTime"/>: 1 for no damping, 0 for no time.</summary>
    public static float Fraction(float dampingTime, float deltaTime)
    {
        if (dampingTime <= 0f) return 1f;
        if (deltaTime <= 0f) return 0f;
        return 1f - MathF.Exp(-Ln100 * deltaTime / dampingTime);
    }
}
