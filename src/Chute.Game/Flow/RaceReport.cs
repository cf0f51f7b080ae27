/*
 * Collects a snapshot of the race and hands it to the caller as key and value pairs through the
 * set callback. Fill works out finishStart first, because each racer's reachedFinishSection
 * depends on it, then adds one dictionary per DistanceCounter, with Contacts supplying the nested
 * counts. The top-level keys are set even when the scene lacks their source; the value is then
 * null.
 */
using Chute.Engine.Core;
using Chute.Game.Core;
using Chute.Game.Race;

namespace Chute.Game.Flow;

/// <summary>
/// What a run report says about the race: the curve's length, where the finish section starts, each racer with its place
/// and whether it crossed the line, how many have arrived and whether the ranking has frozen.
/// </summary>
public static class RaceReport
{
    public static void Fill(World world, Action<string, object?> set)
    {
        // Held until the method returns, so the static Instance lookups below run with this world
        // as the current one.
        using var _ = world.MakeCurrent();
        set("gameState", GameCanvasControl.Instance?.gameState.ToString());
        var manager = GameManager.Instance;
        var path = manager?.path?.path;
        set("pathLength", path != null ? Math.Round(path.length, 2) : null);
        // Stays null without a path or a finish waypoint, and reachedFinishSection is then false
        // for all racers.
        float? finishStart = null;
        if (path != null && manager?.finish is { finishLineWayPoints.Length: > 0 } finish)
            finishStart = path.GetClosestDistanceAlongPath(finish.finishLineWayPoints[0].position);
        set("finishStart", finishStart is { } fs ? Math.Round(fs, 2) : null);

        var racers = new List<object?>();
        foreach (var counter in world.FindObjectsOfType<DistanceCounter>())
        {
            var rider = counter.GetComponent<PathFollower>();
            // A PathFollower's answer wins even when it is false; IFinishingRider is asked only on
            // a racer without one, and a racer with neither counts as not finished.
            bool finished = rider?.isfinish ?? counter.GetComponent<IFinishingRider>()?.HasFinished ?? false;
            // Distances are rounded for the report, but reachedFinishSection compares the raw
            // ones: with a start of 120.004 and a racer at 120.001 both read 120, yet it is false.
            racers.Add(new Dictionary<string, object?>
            {
                ["name"] = counter.name,
                ["isPlayer"] = counter.GetComponent<Player>() != null,
                ["distance"] = Math.Round(counter.distance, 2),
                ["rank"] = counter.rank,
                ["place"] = counter.text?.text is { Length: > 0 } place ? place : null,
                ["finished"] = finished,
                ["reachedFinishSection"] = finishStart != null && counter.distance >= finishStart,
                ["flights"] = rider?.flights ?? 0,
                ["coinsPicked"] = counter.GetComponent<ContactTally>()?.coins ?? 0,
                ["contacts"] = Contacts(counter.GetComponent<ContactTally>()),
            });
        }
        set("racers", racers);
        set("arrivals", manager?.finish?.playerCount);
        set("rankingFrozen", world.FindObjectOfType<RaceManager>() is { } ranking ? !ranking.canSort : null);
        set("coins", world.Prefs.GetInt(PrefKeys.Coin, 0));
    }

    /// <summary>
    /// A racer without a tally gets the same keys, all 0.
    /// </summary>
    private static Dictionary<string, object?> Contacts(ContactTally? tally) => new()
    {
        ["bumper"] = tally?[ContactKind.Bumper] ?? 0,
        ["ramp"] = tally?[ContactKind.Ramp] ?? 0,
        ["noFlyZone"] = tally?[ContactKind.NoFlyZone] ?? 0,
        ["obstacle"] = tally?[ContactKind.Obstacle] ?? 0,
        ["roadBlocker"] = tally?[ContactKind.RoadBlocker] ?? 0,
    };
}
