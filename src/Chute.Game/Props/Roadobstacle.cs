using Chute.Game.Race;

namespace Chute.Game.Props;

/// <summary>An obstacle that stays on the road: the player's racer that runs into it spins out, every time it does.</summary>
public sealed class Roadobstacle : RoadHazard
{
    protected override void HitPlayer(Player player) => player.PlayerUutofControl();
}
