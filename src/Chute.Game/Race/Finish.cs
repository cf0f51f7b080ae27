using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Logging;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Game.Core;

namespace Chute.Game.Race;

/// <summary>
/// The finish section: the markers through the finish line (appended to the race curve), the arrival slots past it,
/// and the trigger across the slide that hands each arriving racer its slot. The player's arrival ends the race: the
/// ranking freezes, the camera swings round, the rider dances and the level-end panel follows.
/// </summary>
public sealed partial class Finish : Component
{
    /// <summary>Seconds of real time between the player's arrival and the level-end panel.</summary>
    public const float PanelDelay = 3f;

    public Transform[] finishLineWayPoints = [];

    /// <summary>Arrival slots: the k-th racer to arrive (counting from 1) stops at slot k.</summary>
    public Transform[] finishLineFinishPositions = [];

    public ParticleSystem? finishParticle;

    /// <summary>Racers arrived so far, the player included.</summary>
    public int playerCount;

    public RaceManager? raceManager;

    private bool _warnedShortOfSlots;

    /// <summary>Arrivals alternate right and left of the centre line.</summary>
    public static float ArrivalLane(int arrival) => arrival % 2 == 1 ? 0.3f : -0.3f;

    /// <summary>Each later arrival rolls out more slowly: 37, 34, 31 … for the 1st, 2nd, 3rd …</summary>
    public static float RunOutSpeed(int arrival) => 40 - 3 * arrival;

    protected override void Start()
    {
        raceManager = World.Find(RaceManager.ObjectName)?.GetComponent<RaceManager>();
        if (raceManager == null) Log.Error("No \"Race Manager\" in the level: the finish line cannot freeze the ranking.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) PlayerArrives(other);
        if (other.CompareTag("Ai")) RivalArrives(other);
    }

    private void PlayerArrives(Collider other)
    {
        SwitchOff(other);
        int n = ++playerCount;
        if (raceManager != null) raceManager.canSort = false;
        GameManager.Instance?.cameraManagement?.RaceFinish(CameraManagement.FinishOffset, 0);

        var rider = other.GetComponentInParent<IFinishingRider>();
        rider?.Arrive(ArrivalLane(n), StopDistance(rider.FinishPath, n), RunOutSpeed(n));
        if (n <= 1) finishParticle?.Play();

        // Reaching the line completes the level whatever the place: the panel raises the level counter now and shows
        // itself 3 s later (in real time); the place only decides the reward. A scene without the panel still counts the win.
        LevelEnd.Raise(World, GameState.LevelCompleted, PanelDelay);
        Singleton<HapticManager>.Instance.PlayHaptic(HapticType.Success);
        SoundCues.Play(World, SoundCue.Finish);
    }

    private void RivalArrives(Collider other)
    {
        SwitchOff(other);
        int n = ++playerCount;
        if (n <= 1) finishParticle?.Play();
        var rider = other.GetComponentInParent<IFinishingRider>();
        rider?.Arrive(ArrivalLane(n), StopDistance(rider.FinishPath, n), RunOutSpeed(n));
    }

    /// <summary>
    /// Where the n-th arrival stops: the closest point of its path to slot n. A level short of slots is a set-up error;
    /// the extra arrivals share the last slot (or, with none, the end of the path) rather than riding on for ever.
    /// </summary>
    public float StopDistance(PathCreator? path, int arrival)
    {
        if (path == null) return 0;
        var curve = path.path;
        int slots = finishLineFinishPositions.Length;
        if (arrival > slots && !_warnedShortOfSlots)
        {
            _warnedShortOfSlots = true;
            Log.Warning("The finish line has fewer arrival slots than racers; later arrivals share the last one.");
        }
        if (slots == 0) return curve.length;
        var slot = finishLineFinishPositions[Math.Clamp(arrival, 1, slots) - 1];
        return curve.GetClosestDistanceAlongPath(slot.position);
    }

    private static void SwitchOff(Collider other)
    {
        var box = other.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
    }
}
