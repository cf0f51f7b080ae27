using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.UI.Events;

/// <summary>Lets the event system and ray casts see the elements of the canvas on the same object.</summary>
public sealed class GraphicRaycaster : Component
{
    public Canvas? canvas => GetComponent<Canvas>();

    /// <summary>Appends the elements of this canvas under <paramref name="screenPoint"/>, front-most first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        var c = canvas;
        if (c != null && c.isActiveAndEnabled && isActiveAndEnabled) World.UI.RaycastCanvas(c, screenPoint, results);
    }

    public void Raycast(PointerEventData eventData, List<RaycastResult> results) => Raycast(eventData.position, results);

    protected internal override void OnEnable() => World.UI.Register(this);

    protected internal override void OnDisable() => World.UI.Unregister(this);
}
