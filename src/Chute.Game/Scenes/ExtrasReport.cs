using Chute.Engine.Core;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>What a run report says about a side mode: on the module track, the rider's progress along its path.</summary>
public static class ExtrasReport
{
    public static void Fill(World world, Action<string, object?> set)
    {
        using var _ = world.MakeCurrent();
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
}
