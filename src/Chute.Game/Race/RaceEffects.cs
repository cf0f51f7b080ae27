/*
 * Builds the racer's particle systems and trails as child objects of a given parent and returns
 * each one configured but not started. The particle methods get their object from Make and then
 * set their own look; BurstSparks starts from a finished Sparks and changes only what differs.
 * Trail creates its object itself, since it carries a different renderer. No state is kept here,
 * so the caller holds the returned component and decides when it plays, as RacerBuilder does by
 * storing it on the rider.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;

namespace Chute.Game.Race;

/// <summary>The racer's particle and trail looks, made in one place so every racer reads the same.</summary>
public static class RaceEffects
{
    public static ParticleSystem Sparks(SceneObject parent, string name, Vector3 localPosition)
    {
        // Half a turn about Y points the child's +Z at the parent's -Z, so the stream leaves
        // toward the racer's rear.
        var ps = Make(parent, name, localPosition, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        ps.rateOverTime = 70;
        ps.startLifetime = new MinMaxFloat(0.15f, 0.35f);
        ps.startSpeed = new MinMaxFloat(4f, 9f);
        ps.startSize = new MinMaxFloat(0.06f, 0.14f);
        ps.gravityModifier = 1.5f;
        ps.shape.angle = 35;
        ps.shape.radius = 0.2f;
        ps.colorOverLifetime = new ColorGradient((0f, new Color(1f, 0.95f, 0.6f)), (0.5f, new Color(1f, 0.55f, 0.1f)), (1f, new Color(1f, 0.2f, 0f, 0f)));
        return ps;
    }

    /// <summary>
    /// Keeps the lifetime, speed, size, gravity and colours of Sparks, so a change there shows here
    /// too.
    /// </summary>
    public static ParticleSystem BurstSparks(SceneObject parent, string name, Vector3 localPosition)
    {
        var ps = Sparks(parent, name, localPosition);
        ps.loop = false;
        ps.duration = 0.4f;
        // With the continuous rate at zero, the only particles are the 40 released at time 0.
        ps.rateOverTime = 0;
        ps.bursts = [new ParticleBurst(0f, 40)];
        ps.shape.shapeType = ParticleShapeType.Sphere;
        return ps;
    }

    public static ParticleSystem Flame(SceneObject parent, string name, Vector3 localPosition, Color hot, Color cool)
    {
        var ps = Make(parent, name, localPosition, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        ps.rateOverTime = 90;
        ps.startLifetime = new MinMaxFloat(0.12f, 0.25f);
        ps.startSpeed = new MinMaxFloat(5f, 8f);
        ps.startSize = new MinMaxFloat(0.25f, 0.45f);
        ps.shape.angle = 8;
        ps.shape.radius = 0.12f;
        ps.sizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
        // The last key is the cool colour at zero alpha, so particles fade out instead of
        // vanishing while visible.
        ps.colorOverLifetime = new ColorGradient((0f, hot), (0.6f, cool), (1f, cool.WithAlpha(0f)));
        // Simulated in world space, emitted particles stay where they were released while the
        // racer moves on.
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    public static ParticleSystem Dust(SceneObject parent, string name, Vector3 localPosition)
    {
        // A quarter turn of -90 degrees about X carries +Z to +Y, so the dust rises.
        var ps = Make(parent, name, localPosition, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        ps.loop = false;
        ps.duration = 0.6f;
        ps.rateOverTime = 0;
        ps.bursts = [new ParticleBurst(0f, 30)];
        ps.startLifetime = new MinMaxFloat(0.5f, 0.9f);
        ps.startSpeed = new MinMaxFloat(1.5f, 4f);
        ps.startSize = new MinMaxFloat(0.4f, 0.9f);
        ps.shape.angle = 70;
        ps.shape.radius = 0.6f;
        ps.blendMode = ParticleBlendMode.Alpha;
        ps.sizeOverLifetime = FloatCurve.Linear(0.6f, 1.6f);
        ps.colorOverLifetime = new ColorGradient((0f, new Color(1f, 1f, 1f, 0.7f)), (1f, new Color(0.9f, 0.92f, 1f, 0f)));
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    /// <summary>Speed lines: streaks that rush past the camera from a box ahead of the racer.</summary>
    public static ParticleSystem SpeedLines(SceneObject parent, string name, Vector3 localPosition)
    {
        var ps = Make(parent, name, localPosition, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        ps.rateOverTime = 60;
        ps.startLifetime = new MinMaxFloat(0.25f, 0.45f);
        // A streak covers between 10 units (40 × 0.25 s) and 27 units (60 × 0.45 s) in its life.
        ps.startSpeed = new MinMaxFloat(40f, 60f);
        ps.startSize = new MinMaxFloat(0.05f, 0.1f);
        ps.shape.shapeType = ParticleShapeType.Box;
        ps.shape.boxSize = new Vector3(16f, 9f, 2f);
        // Alpha starts at zero and peaks a fifth of the way through, so streaks do not pop into
        // view.
        ps.colorOverLifetime = new ColorGradient((0f, new Color(1f, 1f, 1f, 0f)), (0.2f, new Color(1f, 1f, 1f, 0.8f)), (1f, new Color(1f, 1f, 1f, 0f)));
        ps.maxParticles = 200;
        return ps;
    }

    public static TrailRenderer Trail(SceneObject parent, string name, Vector3 localPosition, Color color, float width, float time)
    {
        var o = parent.CreateChild(name);
        o.transform.localPosition = localPosition;
        var trail = o.AddComponent<TrailRenderer>();
        trail.startWidth = width;
        trail.endWidth = 0f;
        trail.time = time;
        trail.colorGradient = ColorGradient.FadeOut(color);
        // Points are spaced by distance: at 20 units per second, a 0.35 s trail is 7 units long
        // and holds about 17.
        trail.minVertexDistance = 0.4f;
        // Stays off until the owner sets it, so nothing is drawn from the moment of creation.
        trail.emitting = false;
        return trail;
    }

    private static ParticleSystem Make(SceneObject parent, string name, Vector3 localPosition, Quaternion localRotation)
    {
        var o = parent.CreateChild(name);
        o.transform.localPosition = localPosition;
        o.transform.localRotation = localRotation;
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        // A starting cap that a caller may replace after this returns, as SpeedLines does with
        // 200.
        ps.maxParticles = 120;
        return ps;
    }
}
