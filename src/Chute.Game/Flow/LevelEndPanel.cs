using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// Ends a level on the race scene's level-end panel; a scene without the panel still counts a completed level.
/// </summary>
public sealed class LevelEndPanel : ILevelEnd
{
    public static readonly LevelEndPanel Shared = new();

    private LevelEndPanel() { }

    public void LevelEnded(GameState state, float panelDelay)
    {
        var panel = GameCanvasControl.Instance?.gameOverPanelControl ?? GameOverPanelControl.Instance;
        if (panel != null) panel.EnablePanel(state, panelDelay);
        else if (state == GameState.LevelCompleted) Singleton<LevelLoader>.Instance.LevelCompleted();
    }
}
