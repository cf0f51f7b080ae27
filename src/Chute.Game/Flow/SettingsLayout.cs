/*
 * Lays out the settings window and hands each control to SettingsPanel, which binds the handlers
 * and writes the current values. Build walks down the rows with a running y, using Volume for the
 * two sliders and Switch for the six buttons; both add the row's label themselves. Positions are
 * offsets from the window's centre. The caller still has to register the popup with a
 * PopupManager, as PauseLayout does.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;

namespace Chute.Game.Flow;

/// <summary>
/// Builds the "settings" popup (hidden) under a parent: a window of eight rows, label on the left and its control
/// on the right, a note on smooth edges, and a Back button. The window is 1020 canvas units wide so that it fits a
/// portrait canvas as well as a landscape one.
/// </summary>
public static class SettingsLayout
{
    public const float Width = 1020f;
    public const float Height = 1000f;
    private const float RowTop = 320f;
    /// <summary>
    /// Eight rows run from 320 down to 320 - 7 * 86 = -282, which leaves room for the note at -350
    /// and the Back button at -430. Another row would land at -368, on top of the note.
    /// </summary>
    private const float RowStep = 86f;
    private const float ControlX = 250f;
    private static readonly Vector2 SwitchSize = new(360, 72);

    public static SettingsPanel Build(Transform parent)
    {
        var style = MenuStyle.Shared;
        var root = UiFactory.CreateStretched(parent, "Settings Popup").transform;
        // PauseMenu opens the popup and checks for it by this id.
        root.gameObject.AddComponent<Popup>().id = PauseMenu.SettingsPopupId;
        MenuStyle.AddBackdrop(root);
        var window = style.AddWindow(root, new Vector2(Width, Height)).transform;
        MenuStyle.AddTitle(window, "Settings", 425f);

        var panel = root.gameObject.AddComponent<SettingsPanel>();
        float y = RowTop;
        panel.musicSlider = Volume(window, style, "Music", y, out panel.musicValue);
        // The compound assignment passes the already lowered y, here 320 - 86 = 234, so the order
        // of these calls is the order on screen.
        panel.effectsSlider = Volume(window, style, "Effects", y -= RowStep, out panel.effectsValue);
        panel.fullscreenButton = Switch(window, style, "Fullscreen (F11)", y -= RowStep);
        panel.frameRateButton = Switch(window, style, "Frame-rate cap", y -= RowStep);
        panel.vsyncButton = Switch(window, style, "Vsync", y -= RowStep);
        panel.shakeButton = Switch(window, style, "Camera shake", y -= RowStep);
        panel.speedLinesButton = Switch(window, style, "Speed lines and blur", y -= RowStep);
        panel.smoothEdgesButton = Switch(window, style, "Smooth edges", y -= RowStep);
        var note = MenuStyle.NoRaycast(UiFactory.CreateText(window, "Smooth Edges Note", SettingsPanel.SmoothEdgesNote, MenuStyle.Center,
            new Vector2(0, -350f), new Vector2(Width - 80f, 50f), 32, new Color(1f, 1f, 1f, 0.8f)));
        note.alignment = TextAnchor.MiddleCenter;

        panel.closeButton = style.AddButton(window, "Back Button", "Back", new Vector2(0, -430f), new Vector2(320, 84), MenuStyle.Action);
        root.gameObject.SetActive(false);
        return panel;
    }

    private static Button Switch(Transform window, MenuStyle style, string label, float y)
    {
        MenuStyle.AddRowLabel(window, label, y);
        // The face starts blank; SettingsPanel.Refresh writes its text each time the popup is
        // enabled.
        return style.AddButton(window, label + " Switch", "", new Vector2(ControlX, y), SwitchSize, MenuStyle.Switch);
    }

    private static Slider Volume(Transform window, MenuStyle style, string label, float y, out Text? value)
    {
        MenuStyle.AddRowLabel(window, label, y);
        // The track spans x 65 to 315 and the value text 325 to 435, so the two stay clear of each
        // other and inside the window's half width of 510.
        var track = UiFactory.CreateImage(window, label + " Slider", MenuStyle.Center, new Vector2(ControlX - 60f, y), new Vector2(250, 34), style.pill, MenuStyle.Track);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        var area = UiFactory.CreateStretched(track.transform, "Fill Area", 4f);
        var fill = UiFactory.CreateImage(area.transform, "Fill", MenuStyle.Center, Vector2.Zero, Vector2.Zero, style.pill, new Color(1f, 0.78f, 0.18f));
        fill.rectTransform.Stretch();
        // The fill covers the track, so it lets presses through to the slider's own graphic.
        fill.raycastTarget = false;
        slider.fillRect = fill.rectTransform;
        // Refresh replaces this text with the stored volume, 0.35 becoming "35%".
        value = MenuStyle.NoRaycast(UiFactory.CreateText(window, label + " Value", "100%", MenuStyle.Center, new Vector2(ControlX + 130f, y), new Vector2(110, 70), 40));
        value.alignment = TextAnchor.MiddleRight;
        return slider;
    }
}
