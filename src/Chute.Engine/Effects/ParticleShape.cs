using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Effects;

public enum ParticleShapeType
{
    /// <summary>From a disc of <see cref="ParticleShape.radius"/> along +z, spread by <see cref="ParticleShape.angle"/>.</summary>
    Cone,

    /// <summary>From inside a sphere of <see cref="ParticleShape.radius"/>, outward.</summary>
    Sphere,

    /// <summary>From inside a box of <see cref="ParticleShape.boxSize"/>, along +z.</summary>
    Box,
}

/// <summary>Where particles are born and which way they set off, in the system's local frame.</summary>
public sealed class ParticleShape
{
    public ParticleShapeType shapeType = ParticleShapeType.Cone;

    /// <summary>Half-angle of the cone in degrees: 0 fires straight along +z, 90 sprays sideways.</summary>
    public float angle = 25f;

    public float radius = 1f;

    public Vector3 boxSize = Vector3.One;

    internal void Sample(GameRandom random, out Vector3 localPosition, out Vector3 localDirection)
    {
        switch (shapeType)
        {
            case ParticleShapeType.Sphere:
            {
                var p = random.insideUnitSphere;
                localPosition = p * radius;
                localDirection = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : Vector3.UnitZ;
                break;
            }
            case ParticleShapeType.Box:
                localPosition = new Vector3(
                    (random.value - 0.5f) * boxSize.X,
                    (random.value - 0.5f) * boxSize.Y,
                    (random.value - 0.5f) * boxSize.Z);
                localDirection = Vector3.UnitZ;
                break;
            default:
            {
                var disc = random.insideUnitCircle;
                localPosition = new Vector3(disc.X * radius, disc.Y * radius, 0f);
                // A point at the rim leaves at the full cone angle, the centre straight ahead.
                float spread = MathF.Tan(Mathf.Clamp(angle, 0f, 89.9f) * (MathF.PI / 180f));
                var dir = new Vector3(disc.X * spread, disc.Y * spread, 1f);
                localDirection = Vector3.Normalize(dir);
                break;
            }
        }
    }
}
