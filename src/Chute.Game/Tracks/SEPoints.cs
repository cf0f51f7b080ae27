using Chute.Engine.Core;

namespace Chute.Game.Tracks;

/// <summary>
/// The markers along a road piece: the first is where the piece starts, the last where it ends, each facing the way
/// the road runs there. The road generator joins pieces start marker to end marker.
/// </summary>
public sealed class SEPoints : Component
{
    public List<Transform>? waypoints;
}
