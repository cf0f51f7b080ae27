using Chute.Game.Race;

namespace Chute.Game.Rivals;

/// <summary>
/// The rival's side of the timed effects and of the finish line; the effects themselves are every racer's
/// (<see cref="PathRider"/>). A push leaves the driver steering, the driver owns the top speed, and at the line the
/// driver is told the arrival lane.
/// </summary>
public sealed partial class AIPathFollower
{
    /// <summary>The driver sets the top speed again from its own targets, so a reset leaves the current one.</summary>
    protected override float ResetTopSpeed => MaxSpeed;

    protected override void OnArrive(float lane)
    {
        var driver = GetComponent<AI>();
        if (driver != null) driver.finishDeviation = lane;
    }
}
