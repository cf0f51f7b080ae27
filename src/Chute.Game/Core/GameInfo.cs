namespace Chute.Game.Core;

/// <summary>Facts about the game that every layer shows the same way.</summary>
public static class GameInfo
{
    public const string Title = "Chute Racers";

    /// <summary>The title scene the pause menu's "Quit to menu" opens.</summary>
    public const string MenuScene = "MainMenu";
}
