using Chute.Engine.Paths;
using Chute.Game.Core;

namespace Chute.Game.Rivals;

/// <summary>The rival's side of the finish line: the lane, stop and run-out speed its arrival number gives it.</summary>
public sealed partial class AIPathFollower : IFinishingRider
{
    PathCreator? IFinishingRider.FinishPath => racePath;

    bool IFinishingRider.HasFinished => isfinish;

    void IFinishingRider.Arrive(float lane, float stopDistance, float runOutSpeed)
    {
        var driver = GetComponent<AI>();
        if (driver != null) driver.finishDeviation = lane;
        finishDistanceTravelled = stopDistance;
        speed = MaxSpeed = runOutSpeed;
        isfinish = true;
    }
}
