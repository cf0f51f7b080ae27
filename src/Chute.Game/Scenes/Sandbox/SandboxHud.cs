using Chute.Engine.Core;
using Chute.Engine.Gui;
using Chute.Engine.Rendering;
using Chute.Game.Core;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>
/// The sandbox's screen text, drawn through the immediate-mode GUI. Its strings are rebuilt only when the numbers in
/// them change, so a steady frame makes no garbage.
/// </summary>
public sealed class SandboxHud : Component
{
    public string sceneTitle = "";
    public SandboxSwapper? switcher;

    private static readonly Color Panel = new(0.05f, 0.07f, 0.12f, 0.55f);
    private static readonly Color Title = new(1f, 1f, 1f);
    private static readonly Color Detail = new(0.86f, 0.92f, 1f);

    private SceneLoadCounter? _counter;
    private int _shownLoads = -1;
    private int _shownSeconds = -1;
    private string _status = "";
    private string _keeperLine = "";

    protected override void Start() => _counter = World.FindObjectOfType<SceneLoadCounter>();

    protected override void Update()
    {
        var gui = World.Gui;
        float w = World.Input.ScreenWidth, h = World.Input.ScreenHeight;
        // Sized from the shorter side, so a tall window keeps the text as legible as a wide one.
        float scale = Math.Clamp(MathF.Min(w, h) / 720f, 0.6f, 2.5f);
        float pad = 18f * scale;

        RefreshTexts();

        float panelWidth = MathF.Min(w - 2 * pad, 560f * scale);
        gui.Box(new ScreenRect(pad, pad, panelWidth, 112f * scale), Panel);
        gui.Label(new ScreenRect(pad * 2, pad * 1.5f, panelWidth - pad * 2, 48f * scale), GameInfo.Title, 44f * scale, Title);
        gui.Label(new ScreenRect(pad * 2, pad * 1.5f + 52f * scale, panelWidth - pad * 2, 28f * scale), _status, 22f * scale, Detail);
        float footWidth = MathF.Min(w - 2 * pad, 600f * scale), footHeight = 40f * scale;
        var foot = new ScreenRect((w - footWidth) * 0.5f, h - pad - footHeight, footWidth, footHeight);
        gui.Box(foot, Panel);
        gui.Label(foot, _keeperLine, 22f * scale, Title, GuiAnchor.MiddleCenter);
    }

    private void RefreshTexts()
    {
        int seconds = switcher?.SecondsLeft ?? 0;
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _status = $"{sceneTitle} - next scene in {seconds} s";
        }
        int loads = _counter?.loadsSurvived ?? 0;
        if (loads != _shownLoads)
        {
            _shownLoads = loads;
            _keeperLine = loads == 1 ? "The gold orb has been kept across 1 scene load" : $"The gold orb has been kept across {loads} scene loads";
        }
    }
}
