using Chute.Engine.Core;
using Chute.Engine.Physics;

namespace Chute.Game.Race;

/// <summary>What a racer met on its way down, kept on the racer's root for the run report.</summary>
public enum ContactKind
{
    Bumper,
    Ramp,
    NoFlyZone,
    Obstacle,
    RoadBlocker,
}

/// <summary>A racer's count of coins taken and of contacts by kind. Plain counters: nothing reads them during the race.</summary>
public sealed class ContactTally : Component
{
    public const int Kinds = 5;

    private readonly int[] _contacts = new int[Kinds];

    public int coins;

    public int this[ContactKind kind] => _contacts[(int)kind];

    public void Count(ContactKind kind) => _contacts[(int)kind]++;

    /// <summary>The tally of the racer that <paramref name="collider"/> belongs to (its own object or a parent).</summary>
    public static ContactTally? Of(Collider collider) => collider.GetComponentInParent<ContactTally>();
}
