using Chute.Engine.Core;
using Chute.Engine.Physics;

namespace Chute.Game.Props;

/// <summary>
/// The lane race's finish wall: it keeps the order in which the runners (the player's and the rivals) reach it. A
/// runner counts once, however often it bumps the wall.
/// </summary>
public sealed class LaneRace : Component
{
    public readonly List<SceneObject> arrivals = new(8);

    /// <summary>The player's place at the finish, 1 = first; 0 until the player arrives.</summary>
    public int playerPlace;

    public bool PlayerFinished => playerPlace > 0;

    /// <summary>Records <paramref name="runner"/>'s arrival (once) and returns its place.</summary>
    public int Arrive(SceneObject runner)
    {
        int index = arrivals.IndexOf(runner);
        if (index < 0)
        {
            arrivals.Add(runner);
            index = arrivals.Count - 1;
            if (runner.GetComponent<PlayerRunner>() != null) playerPlace = index + 1;
        }
        return index + 1;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (other.GetComponentInParent<LaneRunnerController>() is { } rival) Arrive(rival.gameObject);
        else if (other.GetComponentInParent<PlayerRunner>() is { } player) Arrive(player.gameObject);
    }
}
