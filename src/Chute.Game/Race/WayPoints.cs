using Chute.Engine;

namespace Chute.Game;

/// <summary>The markers of one track piece, in riding order.</summary>
public sealed class WayPoints : Component
{
    public List<Transform> waypoints = [];
}
