using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Game.Tracks;

namespace Chute.Game.Race;

/// <summary>
/// Rides the module track's <see cref="WaypointSteering"/> for test runs, with the steering a person would give: lane
/// changes, a take-off now and then (none near the end), and in flight a turn back toward the path ahead.
/// </summary>
public sealed class ModuleTrackPilot : Component, IScenePilot
{
    public TobogganGenerator? generator;
    public WaypointSteering? steering;

    /// <summary>How often the pilot rides to the rim on purpose (seconds between take-offs, roughly).</summary>
    public float takeOffInterval = 14f;

    public int seed = 1;

    private GameRandom? _random;
    private float _clock;
    private float _nextTakeOff = 8f;
    private float _laneTimer;
    private float _targetLane;
    private bool _wasFlying;

    public void Steer(InputState input)
    {
        steering ??= generator?.Rider?.GetComponent<WaypointSteering>();
        if (steering?.rider is not { } rider) return;
        _random ??= new GameRandom(seed);
        float dt = rider.World.Time.deltaTime;
        _clock += dt;
        var path = rider.totalPath;
        if (!rider.onPath)
        {
            _wasFlying = true;
            int ahead = Math.Min(rider.actualWaypoint + 6, path.Count - 1);
            input.SteerAxis = ahead < 0 ? 0 : AutoPilot.TurnToward(rider.transform.position, rider.transform.forward, path[ahead]);
            return;
        }
        if (_wasFlying)
        {
            // Back on the slide: settle toward the middle before the next lane change.
            _wasFlying = false;
            _targetLane = 0;
            _laneTimer = 2.5f;
        }
        _laneTimer -= dt;
        bool nearEnd = rider.actualWaypoint > path.Count - 40;
        if (_clock >= _nextTakeOff && !nearEnd)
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
        input.SteerAxis = Mathf.Clamp((_targetLane - steering.targetDeviation) * 4f, -1f, 1f);
    }
}
