using Chute.Engine;

namespace Chute.Game;

/// <summary>The finish section: the markers through the finish line (appended to the race curve) and what happens there.</summary>
public sealed partial class Finish : Component
{
    public Transform[] finishLineWayPoints = [];
}
