namespace Chute.Game;

/// <summary>
/// The level-end panel as the finish line sees it. The line counts the level as completed the moment the player
/// arrives and asks the panel in the scene to show the result <see cref="Finish.PanelDelay"/> seconds later.
/// </summary>
public interface ILevelEndPanel
{
    /// <summary>Shows the completed level with the player's rank; the level counter has already been raised.</summary>
    void ShowLevelCompleted();
}
