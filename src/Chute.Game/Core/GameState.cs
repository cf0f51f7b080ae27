namespace Chute.Game.Core;

/// <summary>Where the level stands, as the HUD sees it. It only moves forward; a scene load starts over at <see cref="None"/>.</summary>
public enum GameState
{
    /// <summary>The scene is loaded and waits for the first touch.</summary>
    None = 0,

    /// <summary>The player has touched the screen; the start prompt is gone.</summary>
    LevelStarted = 1,

    /// <summary>The player's racer fell to the ground.</summary>
    LevelFailed = 2,

    /// <summary>The player's racer crossed the finish line.</summary>
    LevelCompleted = 3,
}
