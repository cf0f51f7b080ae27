using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>Where a panel hangs: the point of its parent it is anchored to, its own pivot, its offset and its scale.</summary>
public readonly record struct PanelPlacement(Vector2 anchor, Vector2 pivot, Vector2 position, float scale = 1f);

/// <summary>
/// Places the sandbox's panels for the window's shape. The canvas keeps the whole 1920×1080 reference on screen, so a
/// tall window gets a tall canvas at a small scale: there the panels grow and stack above and below the scene's
/// middle, where the beacon and the rider stand, instead of sitting at its sides.
/// </summary>
public sealed class SandboxLayout : Component
{
    private readonly List<(RectTransform rect, PanelPlacement wide, PanelPlacement tall)> _panels = [];
    private int _portrait = -1;

    public void Add(RectTransform rect, PanelPlacement wide, PanelPlacement tall)
    {
        _panels.Add((rect, wide, tall));
        _portrait = -1;
    }

    public bool IsPortrait => _portrait == 1;

    protected override void Update()
    {
        int portrait = World.Input.ScreenHeight > World.Input.ScreenWidth ? 1 : 0;
        if (portrait == _portrait) return;
        _portrait = portrait;
        foreach (var (rect, wide, tall) in _panels)
        {
            if (!rect.IsAlive) continue;
            var p = portrait == 1 ? tall : wide;
            rect.anchorMin = p.anchor;
            rect.anchorMax = p.anchor;
            rect.pivot = p.pivot;
            rect.anchoredPosition = p.position;
            rect.transform.localScale = new Vector3(p.scale, p.scale, 1f);
        }
    }
}
