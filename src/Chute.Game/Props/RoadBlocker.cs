using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Game.Race;

namespace Chute.Game.Props;

/// <summary>
/// A block across a lane: the player's racer that runs into it stops dead and the block vanishes; a rival pushing into
/// it breaks it, its pieces falling under physics, unless it is a centre block. Blocks are tagged "LeftRoadBlocker",
/// "CenterRoadBlocker" or "RightRoadBlocker" for the lane runners.
/// </summary>
public sealed class RoadBlocker : RoadHazard
{
    public const string CenterName = "CenterRoadBlocker";

    protected override void HitPlayer(Player player)
    {
        player.LowSpeedDown();
        Vanish();
    }

    // A rival at full speed may overlap the block for a single physics step, so its first touch breaks the block too.
    protected override void Touched(Collider other)
    {
        if (!IsRival(other) || name.Contains(CenterName, StringComparison.Ordinal)) return;
        Vanish();
        // By index: a foreach over the read-only list of children boxes its enumerator on every break.
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var piece = children[i].gameObject.GetComponent<Rigidbody>();
            if (piece != null) piece.isKinematic = false;
        }
    }

    private void Vanish()
    {
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.enabled = false;
        var box = GetComponent<Collider>();
        if (box != null) box.enabled = false;
    }
}
