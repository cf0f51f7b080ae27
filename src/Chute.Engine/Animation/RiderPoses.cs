using Chute.Engine.Core;

namespace Chute.Engine.Animation;

/// <summary>
/// The rider's clips as pose functions over the bones of <see cref="RiderFigure"/>. Angles follow the engine's Euler
/// convention: a negative z leans a part's top toward +x (the rider's right), a negative x swings a hanging limb forward.
/// </summary>
internal static class RiderPoses
{
    public const int Hips = 0;
    public const int Torso = 1;
    public const int Head = 2;
    public const int ArmLeft = 3;
    public const int ArmRight = 4;
    public const int LegLeft = 5;
    public const int LegRight = 6;

    private const float Tau = MathF.PI * 2f;

    /// <summary>Sitting on the sled, holding on, leaning into the turn (<paramref name="steering"/> −1 … 1, right positive).</summary>
    public static void Seated(Pose pose, float steering)
    {
        float s = Mathf.Clamp(steering, -1f, 1f);
        pose.SetRotation(Hips, 0f, 0f, -18f * s);
        pose.SetRotation(Torso, 10f, 0f, -10f * s);
        pose.SetRotation(Head, 0f, 0f, 8f * s);
        pose.SetRotation(ArmLeft, -70f, 0f, -8f);
        pose.SetRotation(ArmRight, -70f, 0f, 8f);
        pose.SetRotation(LegLeft, -85f, 0f, -5f);
        pose.SetRotation(LegRight, -85f, 0f, 5f);
    }

    /// <summary>Gliding: arms spread like wings with a slow beat, legs trailing, banked by the steering.</summary>
    public static void Flight(Pose pose, float steering, float time)
    {
        float s = Mathf.Clamp(steering, -1f, 1f);
        float beat = 6f * MathF.Sin(Tau * 1.5f * time);
        pose.SetRotation(Hips, 0f, 0f, -30f * s);
        pose.SetRotation(Torso, 20f, 0f, 0f);
        pose.SetRotation(Head, -15f, 0f, 0f);
        pose.SetRotation(ArmLeft, 0f, 0f, -85f - beat);
        pose.SetRotation(ArmRight, 0f, 0f, 85f + beat);
        pose.SetRotation(LegLeft, 25f, 0f, -8f);
        pose.SetRotation(LegRight, 25f, 0f, 8f);
    }

    /// <summary>Standing still, breathing.</summary>
    public static void Idle(Pose pose, float time)
    {
        float breath = MathF.Sin(Tau * 0.4f * time);
        pose.SetRotation(Torso, 2f * breath, 0f, 0f);
        pose.SetRotation(ArmLeft, 0f, 0f, -6f - 2f * breath);
        pose.SetRotation(ArmRight, 0f, 0f, 6f + 2f * breath);
    }

    /// <summary>A running cycle: legs and arms swing in opposition, the body bobs twice per stride.</summary>
    public static void Run(Pose pose, float time)
    {
        float swing = MathF.Sin(Tau * 2.2f * time);
        pose.SetOffset(Hips, new(0f, 0.04f * MathF.Abs(swing), 0f));
        pose.SetRotation(Torso, 12f, 0f, 0f);
        pose.SetRotation(LegLeft, 45f * swing, 0f, 0f);
        pose.SetRotation(LegRight, -45f * swing, 0f, 0f);
        pose.SetRotation(ArmLeft, -40f * swing, 0f, -10f);
        pose.SetRotation(ArmRight, 40f * swing, 0f, 10f);
    }

    /// <summary>Dances 1 … 4; any other number stands idle.</summary>
    public static void Dance(Pose pose, int dance, float time)
    {
        switch (dance)
        {
            case 1: WaveDance(pose, time); break;
            case 2: TwistDance(pose, time); break;
            case 3: JumpingJacks(pose, time); break;
            case 4: SpinDance(pose, time); break;
            default: Idle(pose, time); break;
        }
    }

    private static void WaveDance(Pose pose, float time)
    {
        float wave = MathF.Sin(Tau * 1.8f * time);
        pose.SetOffset(Hips, new(0f, 0.06f * MathF.Abs(wave), 0f));
        pose.SetRotation(Hips, 0f, 0f, 8f * MathF.Sin(Tau * 0.9f * time));
        pose.SetRotation(ArmLeft, 0f, 0f, -160f + 25f * wave);
        pose.SetRotation(ArmRight, 0f, 0f, 160f + 25f * wave);
        pose.SetRotation(Head, 0f, 0f, -10f * wave);
    }

    private static void TwistDance(Pose pose, float time)
    {
        float twist = MathF.Sin(Tau * 1.2f * time);
        float pump = MathF.Sin(Tau * 2.4f * time);
        pose.SetRotation(Hips, 0f, 40f * twist, 0f);
        pose.SetRotation(Head, 0f, -25f * twist, 0f);
        pose.SetRotation(ArmLeft, -90f + 30f * pump, 0f, 0f);
        pose.SetRotation(ArmRight, -90f - 30f * pump, 0f, 0f);
        pose.SetRotation(LegLeft, 20f * twist, 0f, 0f);
        pose.SetRotation(LegRight, -20f * twist, 0f, 0f);
    }

    private static void JumpingJacks(Pose pose, float time)
    {
        float open = 0.5f - 0.5f * MathF.Cos(Tau * 1.6f * time);
        pose.SetOffset(Hips, new(0f, 0.12f * open, 0f));
        pose.SetRotation(ArmLeft, 0f, 0f, -(20f + 140f * open));
        pose.SetRotation(ArmRight, 0f, 0f, 20f + 140f * open);
        pose.SetRotation(LegLeft, 0f, 0f, -15f * open);
        pose.SetRotation(LegRight, 0f, 0f, 15f * open);
    }

    private static void SpinDance(Pose pose, float time)
    {
        pose.SetRotation(Hips, 0f, 288f * time % 360f, 0f);
        pose.SetOffset(Hips, new(0f, 0.05f * MathF.Abs(MathF.Sin(Tau * 1.6f * time)), 0f));
        pose.SetRotation(ArmLeft, 0f, 0f, -90f);
        pose.SetRotation(ArmRight, 0f, 0f, 90f);
    }
}
