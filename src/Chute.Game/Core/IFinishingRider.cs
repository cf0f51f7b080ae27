using Chute.Engine.Paths;

namespace Chute.Game.Core;

/// <summary>
/// A computer rival's rider as the finish line sees it. The line gives it its arrival lane, the distance at which it
/// stops (at its arrival slot) and its run-out speed; the rider sets its lane on its driver and its own finish state.
/// </summary>
public interface IFinishingRider
{
    /// <summary>The path the rider rides, on which its stopping distance is measured; null while it has none.</summary>
    PathCreator? FinishPath { get; }

    /// <summary>Whether the rider has crossed the line.</summary>
    bool HasFinished { get; }

    /// <summary>
    /// The rider has crossed the line: its driver settles into <paramref name="lane"/>, it rides on at
    /// <paramref name="runOutSpeed"/> (its speed and top speed) and stops at <paramref name="stopDistance"/>.
    /// </summary>
    void Arrive(float lane, float stopDistance, float runOutSpeed);
}
