using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Race;

namespace Chute.Game.Props;

/// <summary>
/// Counts racers' touches of the hazard it sits on, by kind, into each racer's <see cref="ContactTally"/>. A bumper's
/// tally also counts the touch for the racer the bumper belongs to.
/// </summary>
public sealed class HazardTally : Component
{
    public ContactKind kind;
    public ContactTally? owner;

    protected override void OnTriggerEnter(Collider other) => Touched(other);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.collider);

    private void Touched(Collider other)
    {
        if (!other.CompareTag("Player") && !other.CompareTag("Ai")) return;
        var tally = ContactTally.Of(other);
        if (tally == null || tally == owner) return;
        tally.Count(kind);
        owner?.Count(kind);
    }
}
