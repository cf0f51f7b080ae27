using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Cameras;

/// <summary>
/// A virtual camera's shake: Perlin noise on the camera's position (in its own frame) and rotation. The profile gives
/// the shake at strength 1, a gentle one; <see cref="m_AmplitudeGain"/> scales it (0 = perfectly still) and
/// <see cref="m_FrequencyGain"/> speeds it up. The noise runs on game time, so a paused game holds the camera still.
/// </summary>
public sealed class NoiseStage : Component
{
    // Each of the six channels reads its own row of the noise field; rows between lattice lines avoid the flat zeros there.
    private const float RowSpacing = 17.31f;
    private const float RowOffset = 0.5f;

    /// <summary>Strength of the shake; 0 leaves the camera still.</summary>
    public float m_AmplitudeGain;

    /// <summary>Speed of the shake relative to the profile's <see cref="frequency"/>.</summary>
    public float m_FrequencyGain = 1f;

    /// <summary>Largest displacement at strength 1, along the camera's right, up and forward (world units).</summary>
    public Vector3 positionAmplitude = new(0.08f, 0.08f, 0.04f);

    /// <summary>Largest turn at strength 1 about the camera's x (pitch), y (yaw) and z (roll) axes, in degrees.</summary>
    public Vector3 rotationAmplitude = new(0.6f, 0.6f, 0.4f);

    /// <summary>Rough number of wobbles per second at frequency gain 1.</summary>
    public float frequency = 2.5f;

    private float _phase;

    // The noise's lattice is built on its first sample: take it with the camera, not at the first shake in mid-race.
    protected internal override void Awake() => Mathf.PerlinNoise(0f, 0f);

    internal void Apply(ref Vector3 position, ref Quaternion rotation, float deltaTime)
    {
        _phase += MathF.Max(0f, deltaTime) * frequency * m_FrequencyGain;
        // Wrap well inside float precision; the lattice repeats every 256 units, so the wrap is seamless.
        if (_phase >= 256f) _phase -= 256f;
        float gain = World.Cameras.shakeEnabled ? m_AmplitudeGain : 0f;
        if (gain == 0f) return;

        var move = new Vector3(Channel(0), Channel(1), Channel(2)) * positionAmplitude * gain;
        var turn = new Vector3(Channel(3), Channel(4), Channel(5)) * rotationAmplitude * gain;
        position += Vector3.Transform(move, rotation);
        rotation = Quaternion.Normalize(rotation * EulerAngles.ToQuaternion(turn));
    }

    /// <summary>One channel of noise in −1 … 1.</summary>
    private float Channel(int index) =>
        (Mathf.PerlinNoise(_phase + index * 31f, index * RowSpacing + RowOffset) - 0.5f) * 2f;
}
