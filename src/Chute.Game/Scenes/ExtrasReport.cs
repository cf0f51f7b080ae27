/*
 * Collects a snapshot of whichever side mode is present in a world and hands it to the caller as
 * named dictionaries through the `set` callback. Fill makes the world current, then runs the road,
 * car test and lane run helpers before handling the module track itself. Each section searches the
 * world for its mode's controlling component and writes no key when that is missing, so a reader
 * must treat an absent key as "mode not present".
 */
using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Props;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// What a run report says about a side mode: on the module track, the rider's progress along its path; in the road
/// builder, the road's pieces in order and how far along it the camera has travelled; in the car test, the lap; in
/// the lane run, where the runners got to and who finished.
/// </summary>
public static class ExtrasReport
{
    public static void Fill(World world, Action<string, object?> set)
    {
        // Held until Fill returns by either exit, so the helpers below also run with this world
        // current.
        using var _ = world.MakeCurrent();
        FillRoad(world, set);
        FillCarTest(world, set);
        FillLaneRun(world, set);
        // This return ends Fill, so a section for another mode has to go above it.
        if (world.FindObjectOfType<ModuleTrackControl>() is not { } control) return;
        // With no rider or no Movements on it, "waypoint" and "onPath" are still written, as null.
        var rider = control.generator?.Rider?.GetComponent<Movements>();
        set("moduleTrack", new Dictionary<string, object?>
        {
            ["modules"] = world.FindObjectsOfType<TobogganModule>().Length,
            ["points"] = TobogganGenerator.TotalPath.Count,
            ["waypoint"] = rider?.actualWaypoint,
            ["onPath"] = rider?.onPath,
            ["flights"] = control.Flights,
            ["finished"] = control.Finished,
        });
    }

    private static void FillRoad(World world, Action<string, object?> set)
    {
        // Needs both the control and its generator; a control whose generator is null gives no
        // "road" entry.
        if (world.FindObjectOfType<RoadBuilderControl>() is not { generator: { } road } control) return;
        var pieces = new List<string>();
        foreach (var piece in road.spawnedRoads) pieces.Add(piece.name);
        // A missing camera only nulls the two distance values; the pieces and counts are still
        // reported.
        var camera = world.FindObjectOfType<RoadBuilderCamera>();
        set("road", new Dictionary<string, object?>
        {
            ["pieces"] = pieces,
            ["ramps"] = control.Ramps,
            ["tunnels"] = control.Tunnels,
            ["cameraDistance"] = camera?.Distance,
            ["routeLength"] = camera?.RouteLength,
        });
    }

    private static void FillCarTest(World world, Action<string, object?> set)
    {
        if (world.FindObjectOfType<CarCourse>() is not { } course) return;
        set("carTest", new Dictionary<string, object?>
        {
            ["checkpoints"] = course.checkpoints.Length,
            ["nextCheckpoint"] = course.nextCheckpoint,
            ["finished"] = course.finished,
            ["lapTime"] = Math.Round(course.lapTime, 2),
        });
    }

    /// <summary>
    /// A blocker counts as broken when it has a collider that is disabled; one with no collider is
    /// not counted.
    /// </summary>
    private static void FillLaneRun(World world, Action<string, object?> set)
    {
        if (world.FindObjectOfType<LaneRace>() is not { } race) return;
        // The player comes first, then the rivals as the search finds them; "place", not list
        // order, gives the ranking.
        var runners = new List<Dictionary<string, object?>>();
        if (world.FindObjectOfType<PlayerRunner>() is { } player) runners.Add(Runner(race, player.gameObject, true));
        foreach (var rival in world.FindObjectsOfType<LaneRunnerController>()) runners.Add(Runner(race, rival.gameObject, false));
        set("laneRun", new Dictionary<string, object?>
        {
            ["playerPlace"] = race.playerPlace,
            ["arrivals"] = race.arrivals.Count,
            ["brokenBlockers"] = world.FindObjectsOfType<RoadBlocker>().Count(b => b.GetComponent<Collider>() is { enabled: false }),
            ["runners"] = runners,
        });
    }

    private static Dictionary<string, object?> Runner(LaneRace race, SceneObject runner, bool isPlayer)
    {
        var p = runner.transform.position;
        // IndexOf gives -1 for a runner that has not arrived, so place 0 means still running; the
        // first arrival, at index 0, gets 1.
        int place = race.arrivals.IndexOf(runner) + 1;
        return new Dictionary<string, object?>
        {
            ["name"] = runner.name,
            ["isPlayer"] = isPlayer,
            ["x"] = Math.Round(p.X, 2),
            ["z"] = Math.Round(p.Z, 2),
            ["place"] = place,
        };
    }
}
