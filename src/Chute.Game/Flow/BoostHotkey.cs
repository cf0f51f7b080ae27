using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// Space, or a gamepad's A, presses the boost button while the race runs. The key that starts the race does not
/// also fire a boost: only a press in a frame that began with the race already running counts.
/// </summary>
public sealed class BoostHotkey : Component
{
    public Button? button;
    public Key key = Key.Space;
    public Key padKey = Key.PadA;

    private bool _racingBefore;

    protected override void Update()
    {
        bool racing = GameCanvasControl.Instance?.gameState == GameState.LevelStarted;
        if (racing && _racingBefore && (World.Input.GetKeyDown(key) || World.Input.GetKeyDown(padKey))) button?.Press();
        _racingBefore = racing;
    }
}
