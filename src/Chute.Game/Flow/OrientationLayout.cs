using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI;

namespace Chute.Game.Flow;

/// <summary>
/// Places one element for the window's shape: one anchor, position and scale in a wide window, another in a tall one,
/// switched when the window turns. Elements that fit beside the level-end panel in landscape go above or below it in portrait.
/// </summary>
public sealed class OrientationLayout : Component
{
    public readonly record struct Placement(Vector2 anchor, Vector2 position, float scale = 1f);

    public RectTransform? target;
    public Placement wide;
    public Placement tall;

    private int _applied; // 0 none yet, 1 wide, 2 tall

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Sets the placement for the current window at once (the layout stage calls it every frame).</summary>
    public void Apply()
    {
        if (target == null) return;
        var size = World.UI.ScreenSize;
        int shape = size.Y > size.X ? 2 : 1;
        if (shape == _applied) return;
        _applied = shape;
        var p = shape == 2 ? tall : wide;
        target.anchorMin = p.anchor;
        target.anchorMax = p.anchor;
        target.anchoredPosition = p.position;
        target.transform.localScale = new Vector3(p.scale);
    }
}
