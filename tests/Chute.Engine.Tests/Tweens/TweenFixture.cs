using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Tweens;

namespace Chute.Engine.Tests.Tweens;

/// <summary>A stand-in for a UI image: fadeable and anchored, as the UI toolkit's elements are.</summary>
internal sealed class FakeUiElement : Component, IFadeTarget, IAnchoredTarget
{
    public float alpha { get; set; } = 1f;
    public Vector2 anchoredPosition { get; set; }
}

internal static class TweenFixture
{
    /// <summary>A frame time that adds up exactly in binary, so a tween of 0.25 s ends on its fourth frame.</summary>
    public const float ExactDt = 1f / 16f;

    /// <summary>Steps whole frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    public static void StepSeconds(this World world, float seconds, float dt = ExactDt) =>
        world.Step((int)MathF.Round(seconds / dt), dt);

    /// <summary>An angle read back in 0 … 360, as a signed angle in −180 … 180.</summary>
    public static float Signed(float degrees) => Mathf.DeltaAngle(0f, degrees);
}
