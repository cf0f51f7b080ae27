using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Paths;

namespace Chute.Game.Race;

/// <summary>
/// A simple pilot for test runs: it presses a key to start, then steers the player's racer through the same key
/// input a person would use. It changes lanes every few seconds, now and then rides up to the rim to take off, and
/// in flight turns back toward the slide ahead. Its choices come from the run's seed, so a run can be repeated. In a
/// scene without a slide racer it hands the input to the scene's own <see cref="IScenePilot"/>, if it has one.
/// </summary>
public sealed class AutoPilot(IInputSource? inner, int runSeed) : IInputSource
{
    private const int RandomStream = 1;
    private readonly GameRandom _random = new(GameRandom.Derive(runSeed, RandomStream));
    private PathFollower? _rider;
    private Player? _player;
    private float _laneTimer;
    private float _targetLane;
    private float _nextTakeOff = 8f;
    private float _clock;
    private bool _started;
    private bool _wasFlying;
    private IScenePilot? _scenePilot;

    /// <summary>How often the pilot rides to the rim on purpose (seconds between take-offs, roughly).</summary>
    public float takeOffInterval = 14f;

    /// <summary>When set, the pilot only holds this lane and never takes off (steady runs, screenshots).</summary>
    public float? holdLane;

    public void Poll(InputState input)
    {
        inner?.Poll(input);
        if ((_rider == null || !_rider.IsAlive) && _scenePilot is not Component { IsAlive: true }) Bind();
        if (_rider == null || _player == null)
        {
            _scenePilot?.Steer(input);
            return;
        }

        float dt = _rider.World.Time.deltaTime;
        _clock += dt;
        if (!_started || !_rider.isStart)
        {
            // One press starts the race; a second frame releases it.
            input.SetKey(Key.Space, !_started);
            _started = true;
            return;
        }
        input.SetKey(Key.Space, false);
        if (_rider.onPath && _wasFlying)
        {
            // Back on the slide: settle toward the middle before the next lane change.
            _targetLane = 0;
            _laneTimer = 2.5f;
        }
        _wasFlying = !_rider.onPath;
        input.SteerAxis = _rider.onPath ? SteerOnSlide(dt) : SteerInFlight();
    }

    private void Bind()
    {
        var world = World.CurrentOrNull;
        _player = world?.FindObjectOfType<Player>();
        _rider = _player?._movements;
        _scenePilot = _player == null ? world?.FindObjectOfType<IScenePilot>() : null;
        _started = false;
        _clock = 0;
        _nextTakeOff = 8f;
    }

    private float SteerOnSlide(float dt)
    {
        var rider = _rider!;
        if (holdLane is { } lane) return Mathf.Clamp((lane - _player!.targetDeviation) * 4f, -1f, 1f);
        _laneTimer -= dt;
        bool nearFinish = rider.racePath != null && rider.distanceTravelled > rider.racePath.path.length - 250f;
        if (_clock >= _nextTakeOff && rider.canFly && !nearFinish)
        {
            _targetLane = _random.value < 0.5f ? -1f : 1f;
            _nextTakeOff = _clock + takeOffInterval * _random.Range(0.8f, 1.3f);
            _laneTimer = 3f;
        }
        else if (_laneTimer <= 0)
        {
            _targetLane = _random.Range(-0.55f, 0.55f);
            _laneTimer = _random.Range(2.5f, 4.5f);
        }
        return Mathf.Clamp((_targetLane - _player!.targetDeviation) * 4f, -1f, 1f);
    }

    private float SteerInFlight()
    {
        var rider = _rider!;
        if (rider.racePath == null) return 0;
        var path = rider.racePath.path;
        var position = rider.transform.position;
        float here = path.GetClosestDistanceAlongPath(position);
        return TurnToward(position, rider.transform.forward, path.GetPointAtDistance(here + 18f, EndOfPathInstruction.Stop));
    }

    /// <summary>The steering that turns a heading of <paramref name="forward"/> at <paramref name="position"/> toward <paramref name="target"/>, seen from above.</summary>
    internal static float TurnToward(Vector3 position, Vector3 forward, Vector3 target)
    {
        var aim = target - position;
        var f = new Vector2(forward.X, forward.Z);
        var a = new Vector2(aim.X, aim.Z);
        if (f.LengthSquared() < 1e-6f || a.LengthSquared() < 1e-6f) return 0;
        // Positive when the aim lies to the right of the heading (seen from above, +z ahead, +x right).
        float angle = MathF.Atan2(f.Y * a.X - f.X * a.Y, Vector2.Dot(f, a)) * Mathf.Rad2Deg;
        return Mathf.Clamp(angle / 15f, -1f, 1f);
    }
}
