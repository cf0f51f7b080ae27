using System.Globalization;
using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// The "settings" popup's content: two volume sliders and a switch for each of fullscreen, the frame-rate cap,
/// vsync, camera shake, speed lines and smooth edges. Every change goes to <see cref="GameSettings"/>, which stores
/// and applies it at once; the labels are read back from there whenever the popup opens, so a change made elsewhere
/// (F11) shows. <see cref="SettingsLayout"/> builds it.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string On = "On";
    public const string Off = "Off";
    public const string Auto = "Auto";
    public const string Unlimited = "Unlimited";
    public const string SmoothEdgesNote = "Smooth edges change the next time the game starts.";

    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Text? musicValue;
    public Text? effectsValue;
    public Button? fullscreenButton;
    public Button? frameRateButton;
    public Button? vsyncButton;
    public Button? shakeButton;
    public Button? speedLinesButton;
    public Button? smoothEdgesButton;
    public Button? closeButton;

    /// <summary>The manager that shows this popup; Back closes it there.</summary>
    public PopupManager? popups;

    private GameSettings Settings => GameSettings.Of(World);

    protected override void Awake()
    {
        musicSlider?.onValueChanged.AddListener(v => { Settings.SetMusicVolume(v); Refresh(); });
        effectsSlider?.onValueChanged.AddListener(v => { Settings.SetEffectsVolume(v); Refresh(); });
        Bind(fullscreenButton, () => Settings.SetFullscreen(!Settings.fullscreen));
        Bind(frameRateButton, () => Settings.SetFrameRateCap(Settings.NextFrameRateCap()));
        Bind(vsyncButton, () => Settings.SetVsync(!Settings.vsync));
        Bind(shakeButton, () => Settings.SetCameraShake(!Settings.cameraShake));
        Bind(speedLinesButton, () => Settings.SetSpeedLines(!Settings.speedLines));
        Bind(smoothEdgesButton, () => Settings.SetSmoothEdges(!(Settings.smoothEdges ?? World.Display.smoothEdgesNow)));
        closeButton?.onClick.AddListener(Close);
    }

    public void Close() => (popups ?? PopupManager.Find(World))?.CloseActivePopup();

    protected override void OnEnable() => Refresh();

    /// <summary>Shows every setting as it stands now.</summary>
    public void Refresh()
    {
        var s = Settings;
        musicSlider?.SetValueWithoutNotify(s.musicVolume);
        effectsSlider?.SetValueWithoutNotify(s.effectsVolume);
        SetText(musicValue, Percent(s.musicVolume));
        SetText(effectsValue, Percent(s.effectsVolume));
        SetLabel(fullscreenButton, OnOff(s.fullscreen));
        SetLabel(frameRateButton, FrameRateText(s.frameRateCap));
        SetLabel(vsyncButton, OnOff(s.vsync));
        SetLabel(shakeButton, OnOff(s.cameraShake));
        SetLabel(speedLinesButton, OnOff(s.speedLines));
        SetLabel(smoothEdgesButton, s.smoothEdges is { } smooth ? OnOff(smooth) : Auto);
    }

    public static string OnOff(bool value) => value ? On : Off;

    public static string FrameRateText(int cap) => cap <= 0 ? Unlimited : cap.ToString(CultureInfo.InvariantCulture) + " fps";

    public static string Percent(float volume) => MathF.Round(volume * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The text on a switch's face.</summary>
    public static string LabelOf(Button? button) => button?.GetComponentInChildren<Text>()?.text ?? "";

    private void Bind(Button? button, Action change) => button?.onClick.AddListener(() => { change(); Refresh(); });

    private static void SetLabel(Button? button, string text) => SetText(button?.GetComponentInChildren<Text>(), text);

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
