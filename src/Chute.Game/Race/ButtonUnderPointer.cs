using Chute.Engine.UI.Events;
using Chute.Engine.UI.Widgets;

namespace Chute.Game.Race;

/// <summary>
/// Whether a press lands on a UI button, so that the riders leave presses on buttons to the UI. The caller keeps the
/// pointer event and the hit list, so a press allocates nothing.
/// </summary>
public static class ButtonUnderPointer
{
    /// <summary>Casts <paramref name="pointer"/> into the raycaster's canvas; true when a hit element carries a button. Leaves <paramref name="hits"/> empty.</summary>
    public static bool Any(GraphicRaycaster raycaster, PointerEventData pointer, List<RaycastResult> hits)
    {
        hits.Clear();
        raycaster.Raycast(pointer, hits);
        bool onButton = false;
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].gameObject?.GetComponent<Button>() == null) continue;
            onButton = true;
            break;
        }
        hits.Clear();
        return onButton;
    }
}
