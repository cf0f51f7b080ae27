/*
 * Assembles the pause menu in code and connects its buttons to PauseMenu, which holds the pause
 * state. Build makes the canvas, BuildPanel fills a window with buttons, and Add creates each
 * button and hands its rect to the ButtonColumn. PauseMenu sits on the canvas object rather than
 * on the panel, so hiding the panel leaves the component that must show it again active. PauseMenu
 * and SettingsPanel end up holding the same PopupManager.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;

namespace Chute.Game.Flow;

/// <summary>
/// Builds a race scene's pause menu and settings popup on a canvas of their own above the HUD. The settings popup
/// joins the scene's popup manager (the HUD's, when it has one), so the HUD's gear opens the same popup the pause
/// menu does. Both start hidden.
/// </summary>
public static class PauseLayout
{
    public const int SortingOrder = 30;
    public const string CanvasName = "Pause Canvas";
    private static readonly Vector2 ButtonSize = new(560, 80);
    /// <summary>
    /// Buttons are 80 high, so a step of 94 leaves 14 units between neighbours.
    /// </summary>
    private const float ButtonStep = 94f;

    public static PauseMenu Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, CanvasName, SortingOrder);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        if (world.FindObjectOfType<Engine.UI.Events.EventSystem>() == null) UiFactory.CreateEventSystem(world);
        var root = canvas.transform;
        var style = MenuStyle.Shared;

        var menu = canvas.gameObject.AddComponent<PauseMenu>();
        // PauseMenu.Update asks this manager whether the settings popup is showing; with a
        // separate one, settings opened from the HUD would not hold the race.
        menu.popups = PopupManager.Find(world) ?? canvas.gameObject.AddComponent<PopupManager>();
        menu.panel = BuildPanel(root, style, menu);
        // Must follow BuildPanel: the setter shows or hides extrasButton, which BuildPanel
        // assigns.
        menu.openExtras = () => ExtrasMenu.Open(world);
        // With no UiManager both actions stay null, and ResumeThen then returns without even
        // resuming.
        if (world.FindObjectOfType<UiManager>() is { } hud)
        {
            menu.openShop = hud.ShowShopUi;
            menu.openBoostOffer = hud.ShopPropEffect;
        }

        var settings = SettingsLayout.Build(root);
        settings.popups = menu.popups;
        // OpenSettings asks for the popup by id, so it has to be registered with the manager the
        // menu holds.
        menu.popups.Register(settings.GetComponent<Popup>()!);
        return menu;
    }

    private static SceneObject BuildPanel(Transform canvas, MenuStyle style, PauseMenu menu)
    {
        var panel = UiFactory.CreateStretched(canvas, "Pause Panel").transform;
        MenuStyle.AddBackdrop(panel);
        var window = style.AddWindow(panel, new Vector2(720, 960)).transform;
        MenuStyle.AddTitle(window, "Paused", 400f);

        var column = window.gameObject.AddComponent<ButtonColumn>();
        column.top = 300f;
        column.step = ButtonStep;
        var resume = Add(column, style, "Resume", MenuStyle.Action, menu.Resume);
        Add(column, style, "Settings", MenuStyle.Switch, menu.OpenSettings);
        menu.shopButton = Add(column, style, "Skin shop", MenuStyle.Switch, menu.OpenShop);
        menu.boostOfferButton = Add(column, style, "Free boosts +2", MenuStyle.Switch, menu.OpenBoostOffer);
        Add(column, style, "Restart level", MenuStyle.Switch, menu.RestartLevel);
        menu.extrasButton = Add(column, style, "Extras", MenuStyle.Switch, menu.OpenExtras);
        Add(column, style, "Quit to menu", MenuStyle.Switch, menu.QuitToMenu);
        Add(column, style, "Quit game", MenuStyle.Quit, menu.QuitGame);

        var scope = panel.gameObject.AddComponent<FocusScope>();
        scope.firstSelected = resume;
        scope.onCancel.AddListener(menu.Resume);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static Button Add(ButtonColumn column, MenuStyle style, string label, Engine.Rendering.Color color, Action onClick)
    {
        // Created at zero because the column holds the top and step; the order of Add calls is the
        // order of its list.
        var button = style.AddButton(column.transform, label + " Button", label, Vector2.Zero, ButtonSize, color);
        button.onClick.AddListener(onClick);
        column.buttons.Add(button.GetComponent<RectTransform>()!);
        return button;
    }
}
