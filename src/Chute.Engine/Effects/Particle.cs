using System.Numerics;
using Chute.Engine.Rendering;

namespace Chute.Engine.Effects;

/// <summary>
/// One live particle. <see cref="position"/> is in the system's simulation space (see
/// <see cref="ParticleSystem.SimulationToWorld"/>); <see cref="size"/> and <see cref="color"/> are this frame's values
/// with the over-life curves already applied, so a renderer draws them as they are.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float startLifetime;
    public float startSize;
    public Color startColor;
    public float size;
    public Color color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => startLifetime > 0f ? age / startLifetime : 1f;
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's transform.</summary>
    Local,

    /// <summary>Particles stay where they were born when the system moves (dust, sparks left behind).</summary>
    World,
}

/// <summary>How the renderer blends particles over the scene.</summary>
public enum ParticleBlendMode
{
    /// <summary>Colours add up: fire, sparks, glows.</summary>
    Additive,

    /// <summary>Ordinary transparency: dust, smoke, confetti.</summary>
    Alpha,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,

    /// <summary>No new particles and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}

/// <summary>A burst of <see cref="count"/> particles at <see cref="time"/> seconds into each cycle of the system.</summary>
public readonly record struct ParticleBurst(float time, int count);
