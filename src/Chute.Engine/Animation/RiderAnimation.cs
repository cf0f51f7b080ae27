namespace Chute.Engine.Animation;

/// <summary>
/// The racer's rider clips: seated and leaning with the float "Steering" (−1 … 1) while the bool "Grounded" is set,
/// arms spread in flight while it is clear, and one of three dances while the integer "Dance" is 1, 2 or 3 (0: none).
/// The lean follows "Steering" as it is, so the caller smooths it; switching between sitting, flying and dancing cross-fades.
/// </summary>
public sealed class RiderAnimation : AnimatorController
{
    private const int ClipSeated = 0;
    private const int ClipFlight = 1;
    private const int ClipDance = 10;

    private int _steeringId;
    private int _groundedId;
    private int _danceId;
    private int _dance;
    private float _time;
    private float _danceTime;

    public RiderAnimation(string steeringParam = "Steering", string groundedParam = "Grounded", string danceParam = "Dance")
        : base(RiderFigure.NewBoneNames())
    {
        SteeringParam = steeringParam;
        GroundedParam = groundedParam;
        DanceParam = danceParam;
    }

    public string SteeringParam { get; }
    public string GroundedParam { get; }
    public string DanceParam { get; }

    protected override void DeclareParameters(Animator animator)
    {
        animator.AddParameter(SteeringParam, AnimatorParameterType.Float);
        animator.AddParameter(GroundedParam, AnimatorParameterType.Bool, 1f);
        animator.AddParameter(DanceParam, AnimatorParameterType.Int);
        _steeringId = Animator.StringToHash(SteeringParam);
        _groundedId = Animator.StringToHash(GroundedParam);
        _danceId = Animator.StringToHash(DanceParam);
    }

    protected override int Sample(Animator animator, float deltaTime, Pose target)
    {
        _time += deltaTime;
        int dance = animator.GetInteger(_danceId);
        if (dance != _dance)
        {
            _dance = dance;
            _danceTime = 0f;
        }
        _danceTime += deltaTime;

        if (dance is >= 1 and <= 3)
        {
            RiderPoses.Dance(target, dance, _danceTime);
            return ClipDance + dance;
        }
        if (animator.GetBool(_groundedId))
        {
            RiderPoses.Seated(target, animator.GetFloat(_steeringId));
            return ClipSeated;
        }
        RiderPoses.Flight(target, animator.GetFloat(_steeringId), _time);
        return ClipFlight;
    }
}
