using Chute.Engine.Core;

namespace Chute.Engine.Effects;

/// <summary>A start value that is either a constant or drawn uniformly between two bounds for each particle.</summary>
public readonly record struct MinMaxFloat(float min, float max)
{
    public MinMaxFloat(float constant) : this(constant, constant) { }

    public static implicit operator MinMaxFloat(float constant) => new(constant);

    public bool IsConstant => min == max;

    internal float Sample(GameRandom random) => IsConstant ? min : random.Range(min, max);
}
