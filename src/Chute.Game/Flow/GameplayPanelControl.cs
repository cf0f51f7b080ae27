using System.Globalization;
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Tweens;
using Chute.Engine.UI;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// The in-race panel: the level label, a progress bar, the start prompt (a pulsing text or the steering hand) and the
/// four corner elements that slide in while the level waits and slide off when the player starts. When created it
/// makes a level opened straight from the command line (without the start scene) the current level, once per run.
/// </summary>
public sealed class GameplayPanelControl : Component
{
    private static readonly PerWorldInstance<GameplayPanelControl> s_instance = new();

    public static GameplayPanelControl? Instance => s_instance.Current;

    public bool useLevelNumber = true;
    public bool useProgressBar;
    public bool useTapControlTutorial = true;
    public bool useHandSliderTutorial;
    public Text? levelNumberText;

    /// <summary>Optional backdrop behind the level label; it shows and hides with the label.</summary>
    public SceneObject? levelNumberbg;
    public SceneObject? progressBar;
    public Image? progressFillBar;
    public Text? tapToPlayText;
    public SceneObject? tapToPlaybg;
    public RectTransform? SettingBtn;
    public RectTransform? ShopBtn;
    public RectTransform? AdWatchBtn;

    /// <summary>Pauses the race from the mouse; it takes the cart's place once the race is on.</summary>
    public RectTransform? PauseBtn;
    public RectTransform? LevelProgressPanel;
    public HandTutorialControl? handTutorialControl;

    // Home positions of the corner elements, taken when the panel is created. They are anchored positions (canvas
    // units from each element's anchor), so a window resized after the scene was built still slides them home.
    public Vector3 initLevelProgressPanelpos;
    public Vector3 initSettingBtnlpos;
    public Vector3 initShopBtnlpos;
    public Vector3 initWatchBtnlpos;
    public Vector3 initPauseBtnlpos;

    /// <summary>How far the corner elements slide off when the race starts, in canvas units.</summary>
    public const float SettingOut = -200, ShopOut = -250, WatchOut = 350, ProgressPanelOut = -220, PauseOut = -200;

    protected override void Awake()
    {
        s_instance.Set(this);
        levelNumberText?.gameObject.SetActive(useLevelNumber);
        levelNumberbg?.SetActive(useLevelNumber);
        progressBar?.SetActive(useProgressBar);
        tapToPlayText?.gameObject.SetActive(useTapControlTutorial);
        tapToPlaybg?.SetActive(false);
        var loader = Singleton<LevelLoader>.Instance;
        if (!loader.isInitScene) loader.SetLevelIndexForDirectPlay();

        initLevelProgressPanelpos = Home(LevelProgressPanel);
        initSettingBtnlpos = Home(SettingBtn);
        initShopBtnlpos = Home(ShopBtn);
        initWatchBtnlpos = Home(AdWatchBtn);
        initPauseBtnlpos = Home(PauseBtn);
        // Off screen until the race starts.
        if (PauseBtn != null) PauseBtn.anchoredPosition = new Vector2(initPauseBtnlpos.X + PauseOut, initPauseBtnlpos.Y);
    }

    private static Vector3 Home(RectTransform? element) => element == null ? Vector3.Zero : new Vector3(element.anchoredPosition, 0);

    protected override void OnEnable()
    {
        if (useLevelNumber && levelNumberText != null)
            levelNumberText.text = "level " + World.Prefs.GetInt(PrefKeys.CurrentLevel, 0).ToString(CultureInfo.InvariantCulture);
        if (useProgressBar && progressFillBar != null) progressFillBar.fillAmount = 0;
        if (useTapControlTutorial)
        {
            if (tapToPlayText != null) Constants.FadeInOutAnimation(tapToPlayText, 0.5f, 0.35f);
        }
        else if (useHandSliderTutorial && handTutorialControl != null)
        {
            handTutorialControl.gameObject.SetActive(true);
            handTutorialControl.EnableHandAnimation();
            tapToPlaybg?.SetActive(true);
        }
        WaittingGame();
    }

    /// <summary>A touch on the canvas: the first one starts the level; every one slides the corner elements off.</summary>
    public void GameStarted()
    {
        var canvas = GameCanvasControl.Instance;
        if (canvas != null && canvas.gameState == GameState.None)
        {
            canvas.gameState = GameState.LevelStarted;
            if (tapToPlayText != null)
            {
                var prompt = tapToPlayText;
                World.Tweens.Kill(prompt.gameObject.name);
                prompt.TweenFade(0, 0.25f).OnComplete(() =>
                {
                    prompt.gameObject.SetActive(false);
                    tapToPlaybg?.SetActive(false);
                });
            }
            // A tutorial that never ran has nothing to fade, and is already hidden.
            if (handTutorialControl != null && handTutorialControl.gameObject.activeSelf) handTutorialControl.DisablePanel();
            tapToPlaybg?.SetActive(false);
        }
        StartGame();
    }

    /// <summary>Slides the corner elements to where they were built.</summary>
    public void WaittingGame()
    {
        SlideX(SettingBtn, initSettingBtnlpos.X, 0.25f, 0);
        SlideX(ShopBtn, initShopBtnlpos.X, 0.25f, 0.4f);
        SlideX(AdWatchBtn, initWatchBtnlpos.X, 0.25f, 0.2f);
        SlideY(LevelProgressPanel, initLevelProgressPanelpos.Y, 0.4f, 0.2f);
        SlideX(PauseBtn, initPauseBtnlpos.X + PauseOut, 0.25f, 0);
    }

    /// <summary>Slides the corner elements off screen.</summary>
    public void StartGame()
    {
        SlideX(SettingBtn, initSettingBtnlpos.X + SettingOut, 0.4f, 0);
        SlideX(ShopBtn, initShopBtnlpos.X + ShopOut, 0.25f, 0.4f);
        SlideX(AdWatchBtn, initWatchBtnlpos.X + WatchOut, 0.25f, 0.4f);
        SlideY(LevelProgressPanel, initLevelProgressPanelpos.Y + ProgressPanelOut, 0.4f, 0.2f);
        SlideX(PauseBtn, initPauseBtnlpos.X, 0.25f, 0.4f);
    }

    /// <summary>The pause button: opens the pause menu, as Esc does.</summary>
    public void PauseRace() => World.FindObjectOfType<PauseMenu>()?.Pause();

    private static void SlideX(RectTransform? element, float x, float seconds, float delay)
    {
        if (element == null) return;
        element.TweenAnchorPosX(x, seconds).SetEase(Ease.OutBack).SetDelay(delay);
    }

    private static void SlideY(RectTransform? element, float y, float seconds, float delay)
    {
        if (element == null) return;
        element.TweenAnchorPosY(y, seconds).SetEase(Ease.OutBack).SetDelay(delay);
    }

    /// <summary>The level-end panel takes the screen: the label, bar, prompt, hand, backdrop and pause button go.</summary>
    public void HidePanel()
    {
        levelNumberText?.gameObject.SetActive(false);
        levelNumberbg?.SetActive(false);
        progressBar?.SetActive(false);
        tapToPlayText?.gameObject.SetActive(false);
        handTutorialControl?.gameObject.SetActive(false);
        tapToPlaybg?.SetActive(false);
        PauseBtn?.gameObject.SetActive(false);
    }

    /// <summary>Kept for the scene's wiring; the race HUD manager drives the bar.</summary>
    public void ProgressFillBarControl() { }
}
