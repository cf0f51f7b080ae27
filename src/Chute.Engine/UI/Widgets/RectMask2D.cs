using Chute.Engine.Core;

namespace Chute.Engine.UI.Widgets;

/// <summary>Clips the elements below it to its own rectangle, for drawing and for ray casts (a scroll view's viewport).</summary>
public sealed class RectMask2D : Component
{
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}
