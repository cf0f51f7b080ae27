using Chute.Engine.Core;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// What a run report says about a side mode: on the module track, the rider's progress along its path; in the road
/// builder, the road's pieces in order and how far along it the camera has travelled.
/// </summary>
public static class ExtrasReport
{
    public static void Fill(World world, Action<string, object?> set)
    {
        using var _ = world.MakeCurrent();
        FillRoad(world, set);
        if (world.FindObjectOfType<ModuleTrackControl>() is not { } control) return;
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
        if (world.FindObjectOfType<RoadBuilderControl>() is not { generator: { } road } control) return;
        var pieces = new List<string>();
        foreach (var piece in road.spawnedRoads) pieces.Add(piece.name);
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
}
