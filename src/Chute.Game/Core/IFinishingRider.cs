using Chute.Engine.Paths;

namespace Chute.Game.Core;

/// <summary>
/// A racer's rider as the finish line sees it, the player's and a rival's alike. The line gives it its arrival lane,
/// the distance at which it stops (at its arrival slot) and its run-out speed; the rider hands the lane to whatever
/// steers it (the player's steering or the rival's driver) and sets its own finish state.
/// </summary>
public interface IFinishingRider
{
    /// <summary>The path the rider rides, on which its stopping distance is measured; null while it has none.</summary>
    PathCreator? FinishPath { get; }

    /// <summary>Whether the rider has crossed the line.</summary>
    bool HasFinished { get; }

    /// <summary>
    /// The rider has crossed the line: its steering settles into <paramref name="lane"/>, it rides on at
    /// <paramref name="runOutSpeed"/> (its speed and top speed) and stops at <paramref name="stopDistance"/>.
    /// </summary>
    void Arrive(float lane, float stopDistance, float runOutSpeed);
}
