using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>
/// Shows a rival's flight: when a wall throws it up, its figure takes the flying pose until it lands (the landing
/// itself sends "run").
/// </summary>
public sealed class RunnerAirPose : Component
{
    /// <summary>Upward speed that counts as thrown rather than bumped.</summary>
    public float launchSpeed = 5f;

    private LaneRunnerController? _runner;
    private bool _flying;

    protected override void Start() => _runner = GetComponent<LaneRunnerController>();

    protected override void Update()
    {
        if (_runner is not { rb: { } body } runner) return;
        if (runner.onGround)
        {
            _flying = false;
            return;
        }
        if (_flying || body.velocity.Y < launchSpeed) return;
        _flying = true;
        runner.animcontroller?.flyinganimation();
    }
}
