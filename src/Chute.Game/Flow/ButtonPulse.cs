using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Flow;

/// <summary>
/// Makes a UI element breathe once <see cref="StartAni"/> is called: its scale swings sinusoidally around the size it had
/// then. On real time by default, so a button keeps inviting a press while the game is paused. There is no stop.
/// </summary>
public sealed class ButtonPulse : Component
{
    public float pulseSpeed = 2f;
    public float pulseAmount = 0.1f;
    public bool useUnscaledTime = true;
    public Vector3 originalScale;
    public bool isAnimating;

    public void StartAni()
    {
        originalScale = transform.localScale;
        isAnimating = true;
    }

    protected override void Update()
    {
        if (!isAnimating) return;
        float t = useUnscaledTime ? Time.unscaledTime : Time.time;
        float factor = 1f + pulseAmount * MathF.Sin(t * pulseSpeed);
        transform.localScale = originalScale * factor;
    }
}
