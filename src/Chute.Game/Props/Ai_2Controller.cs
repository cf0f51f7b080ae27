using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>A lane-running rival that turns the other way on lane triggers, faces ahead again after a wall knock, and does the third dance at the finish.</summary>
public sealed class Ai_2Controller : LaneRunnerController
{
    public SceneObject? Ai_2mycharacter;

    protected override SceneObject? Character => Ai_2mycharacter;
    protected override float LeftTriggerYaw => -30f;
    protected override float RightTriggerYaw => 30f;
    protected override float StartYaw => 0f;

    protected override void FinishDance(AnimationController animation) => animation.Dance3animation();
}
