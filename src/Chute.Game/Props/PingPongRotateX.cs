using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>
/// Swings a prop about its local x between <see cref="minAngle"/> and <see cref="maxAngle"/> and back at an even
/// pace, each prop at its own phase and a slightly different speed, keeping the yaw it was placed with.
/// </summary>
public sealed class PingPongRotateX : Component
{
    public float minAngle = 0;
    public float maxAngle = 65;
    public float baseSpeed = 30;
    public float speedVariance = 5;
    public float actualSpeed;
    public float phaseOffset;
    public float angleRange;
    public float angle_y;

    protected override void Start()
    {
        angleRange = maxAngle - minAngle;
        var random = SceneryRandom.Of(World);
        phaseOffset = random.Range(0f, 10f);
        angle_y = transform.localEulerAngles.Y;
        actualSpeed = baseSpeed + random.Range(-speedVariance, speedVariance);
    }

    protected override void Update()
    {
        float a = (Time.time + phaseOffset) * actualSpeed;
        transform.localEulerAngles = new Vector3(minAngle + Swing(a, angleRange), angle_y, 0);
    }

    /// <summary>A triangle wave: 0 at <paramref name="a"/> = 0, up to <paramref name="range"/> and back every 2·range. No swing without a range.</summary>
    public static float Swing(float a, float range)
    {
        if (!(range > 0f)) return 0f;
        float period = 2f * range;
        float r = Mathf.Clamp(a - period * MathF.Floor(a / period), 0f, period);
        return range - MathF.Abs(r - range);
    }
}
