using Chute.Engine;

namespace Chute.Game;

/// <summary>
/// The in-race panel: the level label and the start prompt. When created it makes a level opened straight from the
/// command line (without the start scene) the current level, once per run.
/// </summary>
public sealed class GameplayPanelControl : Component
{
    private static GameplayPanelControl? s_instance;

    public static GameplayPanelControl? Instance
    {
        get => s_instance != null && s_instance.IsAlive && s_instance.World == World.CurrentOrNull ? s_instance : null;
        private set => s_instance = value;
    }

    public bool useLevelNumber = true;
    public bool useProgressBar;
    public bool useTapControlTutorial = true;
    public bool useHandSliderTutorial;
    public Text? levelNumberText;
    public SceneObject? progressBar;
    public Image? progressFillBar;
    public Text? tapToPlayText;
    public SceneObject? tapToPlaybg;

    private bool _started;

    protected override void Awake()
    {
        Instance = this;
        levelNumberText?.gameObject.SetActive(useLevelNumber);
        progressBar?.SetActive(useProgressBar);
        tapToPlayText?.gameObject.SetActive(useTapControlTutorial);
        tapToPlaybg?.SetActive(false);
        var loader = Singleton<LevelLoader>.Instance;
        if (!loader.isInitScene) loader.SetLevelIndexForDirectPlay();
    }

    protected override void OnEnable()
    {
        if (useLevelNumber && levelNumberText != null)
            levelNumberText.text = "level " + World.Prefs.GetInt(PrefKeys.CurrentLevel, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (useProgressBar && progressFillBar != null) progressFillBar.fillAmount = 0;
        if (useTapControlTutorial && tapToPlayText != null) Constants.FadeInOutAnimation(tapToPlayText, 0.5f, 0.35f);
    }

    protected override void Update()
    {
        // Until the canvas's own touch area reports the first press, the racer's start tells the panel.
        if (!_started && World.FindObjectOfType<Player>() is { _movements.isStart: true }) GameStarted();
    }

    /// <summary>The race has started: the prompt stops pulsing and goes.</summary>
    public void GameStarted()
    {
        if (_started) return;
        _started = true;
        if (tapToPlayText == null) return;
        World.Tweens.Kill(tapToPlayText.gameObject.name);
        tapToPlayText.gameObject.SetActive(false);
        // The prompt's shaded strip, when it has one, goes with it.
        if (tapToPlayText.transform.parent is { } strip && strip.gameObject.GetComponent<Image>() != null && strip != transform) strip.gameObject.SetActive(false);
    }

    public void HidePanel()
    {
        levelNumberText?.gameObject.SetActive(false);
        progressBar?.SetActive(false);
        tapToPlayText?.gameObject.SetActive(false);
        tapToPlaybg?.SetActive(false);
    }
}
