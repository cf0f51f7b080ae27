namespace Chute.Engine.Tweens;

/// <summary>
/// Shapes of a tween's progress. Tweens that set none get <see cref="TweenManager.DefaultEase"/> (out-quadratic);
/// sequences run their own timeline linearly unless told otherwise.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
}

/// <summary>Maps linear progress 0 … 1 onto an <see cref="Ease"/> curve.</summary>
public static class Easing
{
    /// <summary>How far the back eases swing past their ends: the customary 1.70158, about a 10 % overshoot.</summary>
    public const float DefaultOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                float u = -2f * t + 2f;
                return 1f - u * u * 0.5f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack:
                float b = t - 1f;
                return b * b * ((overshoot + 1f) * b + overshoot) + 1f;
            default: return t;
        }
    }
}
