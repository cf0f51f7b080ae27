using Chute.Engine.Core;
using Chute.Engine.UI.Widgets;
using Chute.Game.Race;

namespace Chute.Game.Flow;

/// <summary>
/// Opens the "shop" and "settings" popups through the scene's popup manager and closes the one on screen. Whoever
/// builds a popup registers it with that manager under its id; the latest registration of an id wins.
/// </summary>
public sealed class ShopPopManager : Component
{
    public const string ShopId = "shop";
    public const string SettingsId = "settings";

    public void ShowShopUi() => PopupManager.Find(World)?.ShowPopup(ShopId);

    public void HideShopUi() => CloseActive();

    public void SettingUi() => PopupManager.Find(World)?.ShowPopup(SettingsId);

    public void HideSettingUi() => CloseActive();

    /// <summary>A developer's check: the player's racer makes a dead stop and starts again.</summary>
    public void test() => World.FindObjectOfType<Player>()?.LowSpeedDown();

    private void CloseActive() => PopupManager.Find(World)?.CloseActivePopup();
}
