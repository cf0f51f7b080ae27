using Chute.Engine.Core;
using Chute.Engine.Physics;

namespace Chute.Game.Props;

/// <summary>A tunnel wall that rivals pass through: its box turns into a trigger while a rival touches it, solid again once it has left.</summary>
#pragma warning disable CS8981 // the name is the scene's own, letter for letter
public sealed class tunnelsidecolliders : Component
{
    protected override void OnCollisionEnter(Collision collision) => SetPassable(collision.collider, true);
    protected override void OnTriggerEnter(Collider other) => SetPassable(other, true);
    protected override void OnCollisionExit(Collision collision) => SetPassable(collision.collider, false);
    protected override void OnTriggerExit(Collider other) => SetPassable(other, false);

    private void SetPassable(Collider other, bool passable)
    {
        if (!other.tag.Contains("Ai", StringComparison.Ordinal)) return;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.isTrigger = passable;
    }
}
#pragma warning restore CS8981
