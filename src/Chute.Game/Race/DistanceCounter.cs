using Chute.Engine.Core;
using Chute.Engine.Effects;

namespace Chute.Game.Race;

/// <summary>A racer's progress record: distance along the path (copied by its rider), its place label and its rank.</summary>
public sealed class DistanceCounter : Component
{
    public float distance;

    /// <summary>The label floating with the racer that shows its place, "1st" … "6th".</summary>
    public TextLabel3D? text;

    /// <summary>1 = leading; 0 until the first ranking pass.</summary>
    public int rank;
}
