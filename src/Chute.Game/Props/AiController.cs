using Chute.Engine.Core;
using Chute.Engine.Logging;

namespace Chute.Game.Props;

/// <summary>A lane-running rival that logs its wall knocks, faces back the way it came after one, and does the second dance at the finish.</summary>
public sealed class AiController : LaneRunnerController
{
    public SceneObject? mycharacter;

    protected override SceneObject? Character => mycharacter;
    protected override float LeftTriggerYaw => 30f;
    protected override float RightTriggerYaw => -30f;
    protected override float StartYaw => 180f;

    protected override void FinishDance(AnimationController animation) => animation.Dance2animation();

    protected override void WallLog(bool leftWall) => Log.Info(leftWall ? "left rotate wall" : "right rotate wall");
}
