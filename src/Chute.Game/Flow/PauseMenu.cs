using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// The race's pause: Esc, P or the pad's Start (and the window losing the focus) stops game time and ducks the
/// music, and shows the menu: Resume, Settings, Restart level, Extras, Quit to menu, Quit game. The menu itself keeps
/// working, since the UI runs on real time. Esc again (or P, or Start) resumes; Esc over an open popup closes the
/// popup first (the popup takes that key). The settings popup opened from the HUD holds the race too while it is open.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>How loud the music plays while the game is paused, as a share of its volume.</summary>
    public const float MusicDuck = 0.35f;

    public const string SettingsPopupId = "settings";

    /// <summary>The menu's panel, shown while paused.</summary>
    public SceneObject? panel;

    /// <summary>The popups the settings open through.</summary>
    public PopupManager? popups;

    /// <summary>The Extras button; shown only while something opens the Extras list.</summary>
    public Button? extrasButton;

    /// <summary>Open the skin shop and the boost offer of the race HUD, so the keys reach them too; null hides each button.</summary>
    public Button? shopButton;
    public Button? boostOfferButton;
    public Action? openShop;
    public Action? openBoostOffer;

    private Action? _openExtras;
    private float _timeScaleBefore = 1f;
    private bool _holding;

    public bool isPaused { get; private set; }

    /// <summary>Game time is stopped: by the menu, or by the settings popup opened during the race.</summary>
    public bool isHolding => _holding;

    /// <summary>What the Extras button does (opens the list of the game's side modes); null hides the button.</summary>
    public Action? openExtras
    {
        get => _openExtras;
        set
        {
            _openExtras = value;
            extrasButton?.gameObject.SetActive(value != null);
        }
    }

    protected override void Awake()
    {
        extrasButton?.gameObject.SetActive(_openExtras != null);
        shopButton?.gameObject.SetActive(openShop != null);
        boostOfferButton?.gameObject.SetActive(openBoostOffer != null);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.FocusLost) Pause();
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetKeyDown(Key.PadStart))
        {
            if (isPaused) Resume();
            else Pause();
        }
        else if (!isPaused)
        {
            // The HUD's settings popup holds the race while it is open.
            bool settingsOpen = popups != null && popups.IsShowing(SettingsPopupId);
            if (settingsOpen && !_holding) Hold();
            else if (!settingsOpen && _holding) Release();
        }
    }

    public void Pause()
    {
        if (isPaused) return;
        Hold();
        isPaused = true;
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (popups != null && popups.IsShowing(SettingsPopupId)) popups.CloseActivePopup();
        panel?.SetActive(false);
        isPaused = false;
        Release();
    }

    public void OpenSettings() => popups?.ShowPopup(SettingsPopupId);

    /// <summary>Plays the level again from its start.</summary>
    public void RestartLevel()
    {
        var scene = World.Scenes.ActiveScene;
        Resume();
        if (scene.buildIndex >= 0) World.Scenes.LoadScene(scene.buildIndex);
        else World.Scenes.LoadScene(scene.name);
    }

    /// <summary>Opens the Extras list over the menu; the game stays paused below it until a mode is chosen.</summary>
    public void OpenExtras() => _openExtras?.Invoke();

    /// <summary>Leaves the race for the skin shop (which comes back to it).</summary>
    public void OpenShop() => ResumeThen(openShop);

    /// <summary>Goes back to the race with the boost offer open over it.</summary>
    public void OpenBoostOffer() => ResumeThen(openBoostOffer);

    public void QuitToMenu()
    {
        Resume();
        World.Scenes.LoadScene(GameInfo.MenuScene);
    }

    public void QuitGame() => World.RequestQuit();

    protected override void OnDestroy() => Release();

    private void ResumeThen(Action? then)
    {
        if (then == null) return;
        Resume();
        then();
    }

    private void Hold()
    {
        if (_holding) return;
        _holding = true;
        _timeScaleBefore = World.Time.timeScale;
        World.Time.timeScale = 0f;
        World.AudioMixer.musicDuck = MusicDuck;
    }

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        World.Time.timeScale = _timeScaleBefore;
        World.AudioMixer.musicDuck = 1f;
    }
}
