namespace Chute.Engine.Paths;

/// <summary>What a distance query does with a distance before the start or beyond the end of a path.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wraps around: the distance is taken modulo the path's length.</summary>
    Loop,

    /// <summary>Ping-pongs: past the end the distance runs back toward the start, and so on.</summary>
    Reverse,

    /// <summary>Clamps to the start or the end.</summary>
    Stop,
}
