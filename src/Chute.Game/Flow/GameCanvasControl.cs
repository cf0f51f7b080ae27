using Chute.Engine.Core;
using Chute.Game.Core;
using Chute.Game.Race;

namespace Chute.Game.Flow;

/// <summary>
/// The race scene's canvas: it holds the level's <see cref="GameState"/>, owns the in-race and level-end panels, and
/// turns a press on its full-screen input area into the start of the level. It never moves the racers itself.
/// </summary>
public sealed class GameCanvasControl : Component
{
    private static readonly PerWorldInstance<GameCanvasControl> s_instance = new();

    /// <summary>The canvas of the running scene; none once its object is gone or in another world.</summary>
    public static GameCanvasControl? Instance => s_instance.Current;

    public GameState gameState = GameState.None;
    public GameplayPanelControl? gameplayPanelControl;
    public GameOverPanelControl? gameOverPanelControl;

    protected override void Awake() => s_instance.Set(this);

    protected override void OnEnable() => gameOverPanelControl?.ResetPanel();

    protected override void Update()
    {
        // On the desktop a key or pad button starts the race as well as a press does (the racer listens to both),
        // so the HUD takes that first key as its first touch. Later keys steer and leave the HUD alone.
        if (gameState == GameState.None && World.Input.AnyButtonPressed) OnTouched();
    }

    /// <summary>A press on the full-screen input area (a press on a button never reaches it).</summary>
    public void OnTouched() => gameplayPanelControl?.GameStarted();

    /// <summary>The press was released: nothing to do.</summary>
    public void OnTouchedWithdraw() { }

    /// <summary>The super-boost button's entry: the player's rider fires its super boost.</summary>
    public void ActivateSuperBoost()
    {
        var player = World.FindObjectOfType<Player>();
        player?.GetComponent<PathFollower>()?.ActivateSuperBoost();
    }
}
