using System.Globalization;
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// A hidden level-jump panel for playtesting: one button opens <see cref="bottomPanel"/>, where a typed level number
/// becomes the level counter and that level loads. It opens only where the scene permits it and the game was started
/// with its debug option, so a player's build never shows it.
/// </summary>
public sealed class LevelDebugControl : Component
{
    public bool permitDebugging;
    public InputField? levelInput;
    public SceneObject? bottomPanel;

    public void OnPanelActivateButtonPressed()
    {
        if (!permitDebugging || !World.DebugMode || bottomPanel == null) return;
        bottomPanel.SetActive(!bottomPanel.activeSelf);
    }

    /// <summary>
    /// Takes the typed number as the level counter and loads it. Numbers below 1 name no level, so they are refused
    /// like text that is no number: storing one would send the next load to a scene that does not exist.
    /// </summary>
    public void OnLevelLoadButtonPressed()
    {
        if (levelInput == null) return;
        if (!int.TryParse(levelInput.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1) return;
        World.Prefs.SetInt(PrefKeys.CurrentLevel, level);
        Singleton<LevelLoader>.Instance.LoadLevel();
    }

    /// <summary>
    /// Builds the panel under <paramref name="canvas"/>: a small "LV" button in the upper-left corner that opens a strip
    /// along the bottom edge with the number field and a "Load" button. The strip starts closed.
    /// </summary>
    public static LevelDebugControl Create(Canvas canvas, bool permitDebugging)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = canvas.transform;
        var control = canvas.World.CreateObject("Level Debug", root).AddComponent<LevelDebugControl>();
        control.permitDebugging = permitDebugging;

        var open = UiFactory.CreateButton(root, "Debug Button", new Vector2(0f, 1f), new Vector2(70f, -50f), new Vector2(100f, 60f),
            label: "LV", color: new Color(0.1f, 0.1f, 0.12f, 0.6f));
        open.onClick.AddListener(control.OnPanelActivateButtonPressed);

        var panel = UiFactory.CreateImage(root, "Bottom Panel", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(700f, 110f),
            color: new Color(0.08f, 0.08f, 0.1f, 0.85f));
        var field = UiFactory.CreateImage(panel.transform, "Level Input", new Vector2(0.5f, 0.5f), new Vector2(-120f, 0f), new Vector2(380f, 80f),
            color: new Color(0.95f, 0.95f, 0.95f));
        var input = field.gameObject.AddComponent<InputField>();
        input.targetGraphic = field;
        input.characterLimit = 6;
        var typed = UiFactory.CreateText(field.transform, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 70f), 44,
            new Color(0.1f, 0.1f, 0.12f));
        typed.raycastTarget = false;
        input.textComponent = typed;

        var load = UiFactory.CreateButton(panel.transform, "Load Button", new Vector2(0.5f, 0.5f), new Vector2(220f, 0f), new Vector2(200f, 80f),
            label: "Load", color: new Color(0.25f, 0.6f, 0.3f));
        load.onClick.AddListener(control.OnLevelLoadButtonPressed);

        control.levelInput = input;
        control.bottomPanel = panel.gameObject;
        panel.gameObject.SetActive(false);
        return control;
    }
}
