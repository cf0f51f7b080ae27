using Chute.Engine.Core;
using Chute.Game.Core;

namespace Chute.Game.Shop;

/// <summary>
/// The shop's preview switcher: shows the preview model of one skin below <see cref="skinHolder"/> and hides the rest.
/// One per running game; a second one removes its own object.
/// </summary>
public sealed class SkinModeMgr : Component
{
    private static readonly PerWorldInstance<SkinModeMgr> s_instance = new();

    /// <summary>The registered switcher; none once its object is destroyed (its scene unloaded) or in another world.</summary>
    public static SkinModeMgr? Instance => s_instance.Current;

    /// <summary>Parent of the preview models: one direct child per skin, named after its entry.</summary>
    public Transform? skinHolder;

    /// <summary>The index passed with the last <see cref="LoadSkin"/>.</summary>
    public int currentSkinIndex;

    protected override void Awake()
    {
        // The slot of this component's own world: it may be created outside a running frame.
        if (!s_instance.TryClaim(this)) World.Destroy(gameObject);
    }

    public void LoadSkin(string skinname, int idx)
    {
        if (skinHolder == null) return;
        foreach (var child in skinHolder.Children)
        {
            child.gameObject.SetActive(string.Equals(child.name, skinname, StringComparison.Ordinal));
            currentSkinIndex = idx;
        }
    }
}
