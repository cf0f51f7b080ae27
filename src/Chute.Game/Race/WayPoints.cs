using Chute.Engine.Core;

namespace Chute.Game.Race;

/// <summary>The markers of one track piece, in riding order.</summary>
public sealed class WayPoints : Component
{
    public List<Transform> waypoints = [];
}
