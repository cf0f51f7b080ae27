namespace Chute.Game.Props;

/// <summary>The race HUD's running coin total, which every track coin the player picks up raises by one.</summary>
public interface ITrackCoinCounter
{
    /// <summary>Adds one coin to the running total, shows it, and returns the new total.</summary>
    int AddTrackCoin();
}
