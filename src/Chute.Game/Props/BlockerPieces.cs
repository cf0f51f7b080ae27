using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;

namespace Chute.Game.Props;

/// <summary>
/// Draws a road blocker whole while it stands (its own mesh, one draw) and shows its loose pieces once it has broken:
/// a piece whose body has been let go by the blocker starts to show.
/// </summary>
public sealed class BlockerPieces : Component
{
    private bool _shown;

    protected override void Update()
    {
        if (_shown) return;
        int count = transform.childCount;
        for (int i = 0; i < count && !_shown; i++)
            _shown = transform.GetChild(i).gameObject.GetComponent<Rigidbody>() is { isKinematic: false };
        if (!_shown) return;
        for (int i = 0; i < count; i++)
            if (transform.GetChild(i).gameObject.GetComponent<MeshRenderer>() is { } piece) piece.enabled = true;
    }
}
