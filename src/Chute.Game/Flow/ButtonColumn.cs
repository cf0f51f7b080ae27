using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI;

namespace Chute.Game.Flow;

/// <summary>Stacks the visible ones of its buttons top down at a fixed step, so a hidden button leaves no gap.</summary>
public sealed class ButtonColumn : Component
{
    public readonly List<RectTransform> buttons = [];
    public float top;
    public float step = 100f;

    protected override void OnEnable() => Arrange();

    protected override void Update() => Arrange();

    public void Arrange()
    {
        float y = top;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.gameObject.activeSelf) continue;
            var at = new Vector2(0, y);
            if (b.anchoredPosition != at) b.anchoredPosition = at;
            y -= step;
        }
    }
}
