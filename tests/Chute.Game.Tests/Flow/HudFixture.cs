using Chute.Engine.Persistence;
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI;
using Chute.Game.Content.Levels;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Flow;

/// <summary>
/// A build of a start scene and two small race levels, level 1 loaded, with its HUD: the canvas, the in-race panel and
/// the level-end panel, and scripted input on a window of the given size.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly World.CurrentScope _scope;

    public HudFixture(int width = 1280, int height = 720, int coins = 0, int boosts = 0, int buildIndex = 1,
        IPreferenceStore? prefs = null, Action<LevelFile>? editLevel = null)
    {
        var level = RaceFixture.MakeLevel(0, 50, 0.9f, 5);
        editLevel?.Invoke(level);
        World = FlowWorlds.WithBuild(out _, 3, level: (w, _) => LevelScene.Build(w, level), prefs: prefs);
        Input = new ScriptedInput();
        World.InputSource = Input;
        World.Input.ScreenWidth = width;
        World.Input.ScreenHeight = height;
        if (coins != 0) World.Prefs.SetInt(PrefKeys.Coin, coins);
        if (boosts != 0) World.Prefs.SetInt(PrefKeys.BoostCount, boosts);
        _scope = World.MakeCurrent();
        World.Load(buildIndex);
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public GameCanvasControl Canvas => GameCanvasControl.Instance!;
    public GameplayPanelControl Panel => GameplayPanelControl.Instance!;
    public GameOverPanelControl GameOver => GameOverPanelControl.Instance!;
    public Player Player => World.FindObjectOfType<Player>()!;
    public string SceneName => World.Scenes.ActiveScene.name;
    public int Coins => World.Prefs.GetInt(PrefKeys.Coin);
    public int Boosts => World.Prefs.GetInt(PrefKeys.BoostCount);
    public T Find<T>() where T : class => World.FindObjectOfType<T>()!;

    public void Step(int frames = 1) => World.Step(frames, Dt);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Presses and releases at a window point (y down), a frame each.</summary>
    public void Tap(Vector2 screen)
    {
        Input.Press(screen);
        Step();
        Input.Release();
        Step();
    }

    /// <summary>A press and a release that both fall inside one frame (a quick click, or a click during a slow frame).</summary>
    public void QuickTap(Vector2 screen)
    {
        Input.Click(screen);
        Step();
    }

    public void QuickTap(Component element) => QuickTap(ScreenPoint(element));

    public void TapMiddle() => Tap(new Vector2(World.Input.ScreenWidth / 2f, World.Input.ScreenHeight / 2f));

    /// <summary>Taps the centre of a UI element.</summary>
    public void Tap(Component element) => Tap(ScreenPoint(element));

    private Vector2 ScreenPoint(Component element)
    {
        var canvas = element.GetComponent<Graphic>()?.canvas ?? World.FindObjectOfType<Canvas>()!;
        return World.UI.WorldToScreen(canvas, element.transform.position);
    }

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
    }
}
