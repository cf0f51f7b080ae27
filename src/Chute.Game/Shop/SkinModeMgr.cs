using Chute.Engine.Core;

namespace Chute.Game.Shop;

/// <summary>
/// The shop's preview switcher: shows the preview model of one skin below <see cref="skinHolder"/> and hides the rest.
/// One per running game; a second one removes its own object.
/// </summary>
public sealed class SkinModeMgr : Component
{
    private static SkinModeMgr? s_instance;

    /// <summary>The registered switcher; none once its object is destroyed (its scene unloaded) or in another world.</summary>
    public static SkinModeMgr? Instance
    {
        get => IsLive(s_instance, World.CurrentOrNull) ? s_instance : null;
        private set => s_instance = value;
    }

    /// <summary>Parent of the preview models: one direct child per skin, named after its entry.</summary>
    public Transform? skinHolder;

    /// <summary>The index passed with the last <see cref="LoadSkin"/>.</summary>
    public int currentSkinIndex;

    protected override void Awake()
    {
        // Checked against this component's own world: it may be created outside a running frame.
        if (IsLive(s_instance, World) && s_instance != this)
        {
            World.Destroy(gameObject);
            return;
        }
        Instance = this;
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

    private static bool IsLive(SkinModeMgr? candidate, World? world) =>
        candidate != null && candidate.IsAlive && world != null && candidate.World == world;
}
