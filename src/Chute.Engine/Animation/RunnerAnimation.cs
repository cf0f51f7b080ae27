/*
 * A small state machine that turns triggers into rider poses. Each frame it takes at most one
 * trigger, advances the time spent in the current state and samples the matching RiderPoses clip
 * at that time. The state number doubles as the clip number, so the base class cross-fades
 * whenever it changes. No trigger leads back to idle.
 */
namespace Chute.Engine.Animation;

/// <summary>
/// The lane runner's clips, switched by triggers: "run", "fly", "dance1" … "dance4". It stands idle until the first
/// trigger; each trigger is consumed once, the first of several set in one frame winning and the rest waiting.
/// </summary>
public sealed class RunnerAnimation : AnimatorController
{
    public const string Run = "run";
    public const string Fly = "fly";
    public const string Dance1 = "dance1";
    public const string Dance2 = "dance2";
    public const string Dance3 = "dance3";
    public const string Dance4 = "dance4";

    /// <summary>
    /// The order sets the priority and must match RunnerState, offset by one for Idle.
    /// </summary>
    private readonly int[] _triggerIds =
    [
        Animator.StringToHash(Run), Animator.StringToHash(Fly),
        Animator.StringToHash(Dance1), Animator.StringToHash(Dance2), Animator.StringToHash(Dance3), Animator.StringToHash(Dance4),
    ];

    private RunnerState _state = RunnerState.Idle;
    private float _stateTime;

    public RunnerAnimation() : base(RiderFigure.NewBoneNames()) => transitionDuration = 0.2f;

    public RunnerState State => _state;

    protected override void DeclareParameters(Animator animator)
    {
        foreach (var trigger in (ReadOnlySpan<string>)[Run, Fly, Dance1, Dance2, Dance3, Dance4])
            animator.AddParameter(trigger, AnimatorParameterType.Trigger);
    }

    protected override int Sample(Animator animator, float deltaTime, Pose target)
    {
        for (int i = 0; i < _triggerIds.Length; i++)
        {
            if (!animator.ConsumeTrigger(_triggerIds[i])) continue;
            // "dance1" sits at index 2, giving 3, which is RunnerState.Dance1.
            var next = (RunnerState)(i + 1);
            // A trigger for the current state is still consumed but does not restart its clip.
            if (next != _state)
            {
                _state = next;
                _stateTime = 0f;
            }
            break;
        }
        _stateTime += deltaTime;

        switch (_state)
        {
            case RunnerState.Run: RiderPoses.Run(target, _stateTime); break;
            case RunnerState.Fly: RiderPoses.Flight(target, 0f, _stateTime); break;
            case RunnerState.Idle: RiderPoses.Idle(target, _stateTime); break;
            // Maps the dance states to 1 … 4: Dance3 is 5, and 5 − 3 + 1 = 3.
            default: RiderPoses.Dance(target, _state - RunnerState.Dance1 + 1, _stateTime); break;
        }
        return (int)_state;
    }
}

public enum RunnerState
{
    Idle,
    Run,
    Fly,
    Dance1,
    Dance2,
    Dance3,
    Dance4,
}
