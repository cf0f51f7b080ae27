using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Engine.Persistence;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Race;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Journeys;

/// <summary>How the player works the game: the mouse alone, the keyboard alone, or a gamepad alone.</summary>
public enum Hands { Mouse, Keyboard, Gamepad }

/// <summary>
/// A player in front of the whole game: every scene the game registers, the saves in a real file in the profile folder,
/// and input scripted either as pointer presses on the buttons' screen points or as
/// keys moving the focus. A small lane keeper stands in for the player's steering during a race, as the pilot does.
/// </summary>
internal sealed class NewPlayer : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>A run in which holding the middle of the slide wins the first level.</summary>
    public const int Seed = 6;

    private readonly World.CurrentScope _scope;
    private readonly LaneKeeper _steering;

    public NewPlayer(string profile, Hands hands, int width = 1280, int height = 720)
    {
        Hands = hands;
        Log = new MemoryLogSink();
        var log = new Log();
        log.AddSink(Log);
        Store = new FilePreferenceStore(Path.Combine(profile, "prefs.json"), log);
        World = new World(new WorldOptions { Seed = Seed, Log = log, Preferences = Store, RethrowCallbackExceptions = true });
        GameScenes.Register(World);
        Input = new ScriptedInput();
        _steering = new LaneKeeper(Input);
        World.InputSource = _steering;
        World.Input.ScreenWidth = width;
        World.Input.ScreenHeight = height;
        _scope = World.MakeCurrent();
        World.Scenes.LoadScene(0);
        Step();
    }

    public Hands Hands { get; }
    public World World { get; }
    public FilePreferenceStore Store { get; }
    public ScriptedInput Input { get; }
    public MemoryLogSink Log { get; }
    public Scene Scene => World.Scenes.ActiveScene;
    public int Coins => World.Prefs.GetInt(PrefKeys.Coin);
    public int Boosts => World.Prefs.GetInt(PrefKeys.BoostCount);
    public GameState State => GameCanvasControl.Instance!.gameState;
    public T Find<T>() where T : class => World.FindObjectOfType<T>()!;
    public Selectable? Focused => World.UI.eventSystem!.focused;

    private bool Pad => Hands == Hands.Gamepad;

    /// <summary>Presses the focused button: Enter, or the pad's A.</summary>
    public Key SubmitKey => Pad ? Key.PadA : Key.Enter;

    /// <summary>Pauses and resumes: Esc, or the pad's Start.</summary>
    public Key MenuKey => Pad ? Key.PadStart : Key.Escape;

    /// <summary>Fires a boost in the race: Space, or the pad's A.</summary>
    public Key BoostKey => Pad ? Key.PadA : Key.Space;

    public Key LeftKey => Pad ? Key.PadLeft : Key.Left;

    public void Step(int frames = 1) => World.Step(frames, Dt);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/> of frames; false when it never did.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds / Dt; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    public void TapKey(Key key)
    {
        Input.HoldKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    public void Tap(Vector2 screen)
    {
        Input.Press(screen);
        Step();
        Input.Release();
        Step();
    }

    public Vector2 ScreenPoint(Component element)
    {
        var canvas = element.GetComponent<Graphic>()?.canvas ?? World.FindObjectOfType<Canvas>()!;
        return World.UI.WorldToScreen(canvas, element.transform.position);
    }

    /// <summary>Presses a button the way this player works: a click on its centre, or the focus walked to it and Enter.</summary>
    public void Press(Selectable button)
    {
        Assert.True(StepUntil(() => button.isActiveAndEnabled && button.transform.localScale.X > 0.99f, 10f), $"{button.name} is on screen");
        if (Hands == Hands.Mouse) Tap(ScreenPoint(button));
        else
        {
            FocusOn(button);
            TapKey(SubmitKey);
        }
    }

    /// <summary>
    /// Walks the focus to <paramref name="target"/> with the arrows (or the d-pad) toward it, the other axis where the
    /// nearer one is stuck; on the keyboard Tab walks on where both are. Fails when the keys cannot reach it.
    /// </summary>
    public void FocusOn(Selectable target)
    {
        for (int i = 0; i < 40 && Focused != target; i++)
        {
            var from = Focused;
            Assert.True(from != null, $"a panel has the keys on the way to {target.name}");
            var d = Centre(target) - Centre(from!);
            var across = d.X > 0 ? (Pad ? Key.PadRight : Key.Right) : (Pad ? Key.PadLeft : Key.Left);
            var along = d.Y > 0 ? (Pad ? Key.PadDown : Key.Down) : (Pad ? Key.PadUp : Key.Up);
            bool wide = MathF.Abs(d.X) > MathF.Abs(d.Y);
            TapKey(wide ? across : along);
            if (Focused == from && MathF.Abs(wide ? d.Y : d.X) > 1f) TapKey(wide ? along : across);
            if (Focused == from && !Pad) TapKey(Key.Tab);
            if (Focused == from) break;
        }
        Assert.True(Focused == target, $"the {Hands} reaches {target.name} (the focus is on {Focused?.name ?? "nothing"})");
    }

    private Vector2 Centre(Selectable s) => World.UI.GetScreenRect(s.GetComponent<RectTransform>()!).center;

    /// <summary>Starts the race the way this player works: a press on the slide, or a key.</summary>
    public void StartRace()
    {
        if (Hands == Hands.Mouse) Tap(new Vector2(World.Input.ScreenWidth / 2f, World.Input.ScreenHeight * 0.6f));
        else TapKey(Pad ? Key.PadA : Key.Up);
    }

    /// <summary>Rides the race to the line, the lane keeper steering; the level-end panel is up at the end.</summary>
    public void RideToTheFinish()
    {
        _steering.enabled = true;
        bool finished = StepUntil(() => State is GameState.LevelCompleted or GameState.LevelFailed, 240f);
        _steering.enabled = false;
        Assert.True(finished, "the race ends within four minutes");
    }

    /// <summary>Opens the pause menu: Esc, the pad's Start, or the HUD's pause button.</summary>
    public PauseMenu Pause()
    {
        var menu = Find<PauseMenu>();
        if (Hands != Hands.Mouse) TapKey(MenuKey);
        else Press(GameplayPanelControl.Instance!.PauseBtn!.GetComponent<Button>()!);
        Assert.True(menu.isPaused, "the game is paused");
        return menu;
    }

    /// <summary>
    /// Reaches a button of the race HUD before the start: the mouse presses the HUD's corner button, the keys go
    /// through the pause menu's button for the same thing.
    /// </summary>
    public void PressHud(Func<GameplayPanelControl, RectTransform?> corner, Func<PauseMenu, Button?> inMenu)
    {
        if (Hands == Hands.Mouse) Press(corner(GameplayPanelControl.Instance!)!.GetComponent<Button>()!);
        else Press(inMenu(Pause())!);
    }

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
        Store.Dispose();
    }

    /// <summary>Holds the player's racer in the middle of the slide while enabled, through the steering axis.</summary>
    private sealed class LaneKeeper(IInputSource inner) : IInputSource
    {
        public bool enabled;

        public void Poll(InputState input)
        {
            inner.Poll(input);
            if (!enabled || World.CurrentOrNull?.FindObjectOfType<Player>() is not { } player) return;
            input.SteerAxis = Mathf.Clamp(-player.targetDeviation * 4f, -1f, 1f);
        }
    }
}
