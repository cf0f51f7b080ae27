using System.Numerics;
using System.Text.Json.Serialization;

namespace Chute.Game.Content.Levels;

/// <summary>
/// A level as stored on disk: its track pieces (markers in riding order), the finish section with its six arrival
/// slots, the racers' starts and tuning, the sky and fog, and lists that hazards, coins and props fill.
/// </summary>
public sealed class LevelFile
{
    public const int CurrentVersion = 1;

    public int version { get; set; }
    public string name { get; set; } = "";

    /// <summary>Why the level is tuned as it is (read by people, not by the game).</summary>
    public string notes { get; set; } = "";

    public List<TrackPiece> pieces { get; set; } = [];
    public FinishSection finish { get; set; } = new();
    public RacerStarts racers { get; set; } = new();
    public LevelLook look { get; set; } = new();
    public List<HazardEntry> hazards { get; set; } = [];
    public List<CoinEntry> coins { get; set; } = [];
    public List<PropEntry> props { get; set; } = [];

    /// <summary>The file this level came from (set by the loader).</summary>
    [JsonIgnore]
    public string SourceName { get; internal set; } = "";

    /// <summary>Every marker of the pieces in order, then the finish markers: the race curve's anchors.</summary>
    public List<Vector3> AllMarkers()
    {
        var all = new List<Vector3>();
        foreach (var p in pieces) all.AddRange(p.Points());
        all.AddRange(finish.Points());
        return all;
    }
}

public sealed class TrackPiece
{
    public string name { get; set; } = "";
    public List<float[]> markers { get; set; } = [];
    public IEnumerable<Vector3> Points() => markers.Select(LevelVectors.ToVector);
}

public sealed class FinishSection
{
    public List<float[]> markers { get; set; } = [];

    /// <summary>Where the racers stand after they cross the line, in arrival order.</summary>
    public List<float[]> slots { get; set; } = [];

    public IEnumerable<Vector3> Points() => markers.Select(LevelVectors.ToVector);
}

/// <summary>One racer's start and the tuning a level may set; null keeps the rider's default.</summary>
public sealed class RacerStart
{
    public float startDistance { get; set; }
    public float deviation { get; set; }
    public float? ejectionThresold { get; set; }
    public float? ejectionForce { get; set; }
    public float? MaxSpeed { get; set; }
    public float? speed { get; set; }
    public float? acclearionRate { get; set; }
    public float? tobogganWidth { get; set; }
    public float? flyingSpeed { get; set; }
    public float? fallSpeed { get; set; }
    public float? boostMultiplier { get; set; }
    public float? boostDuration { get; set; }
}

public sealed class RacerStarts
{
    public RacerStart player { get; set; } = new();
    public List<RacerStart> rivals { get; set; } = [];
}

public sealed class LevelLook
{
    public string skyTop { get; set; } = "#4F96E8";
    public string skyHorizon { get; set; } = "#CDE7FF";
    public string fogColor { get; set; } = "#CDE7FF";
    public float fogStart { get; set; } = 120f;
    public float fogEnd { get; set; } = 520f;
    public string ambient { get; set; } = "#737B8A";
    public string ground { get; set; } = "#6DBB5A";
    public string trackColor { get; set; } = "#2FA8FF";
    public string stripeColor { get; set; } = "#FFFFFF";

    /// <summary>What stands on the ground beside the slide: "meadow", "pines", "snow", "desert", "rocks", "towers", "candy", "jungle" or "crystals".</summary>
    public string scenery { get; set; } = "meadow";

    public static readonly string[] ScenerySets = ["meadow", "pines", "snow", "desert", "rocks", "towers", "candy", "jungle", "crystals"];
}

/// <summary>
/// One hazard on the slide, placed by its distance along the race curve and its lane across the slide (the racers'
/// <c>deviation</c>, −1 at the left rim, +1 at the right rim).
/// </summary>
public sealed class HazardEntry
{
    public const string Ramp = "ramp";
    public const string NoFly = "noFly";
    public const string Obstacle = "obstacle";
    public const string RoadBlocker = "roadBlocker";
    public const string RoadObstacle = "roadObstacle";
    public const string Tunnel = "tunnel";

    public static readonly string[] Kinds = [Ramp, NoFly, Obstacle, RoadBlocker, RoadObstacle, Tunnel];

    public string kind { get; set; } = "";
    public float distance { get; set; }
    public float lane { get; set; }

    /// <summary>No-fly zones and tunnels: how far they run along the slide.</summary>
    public float length { get; set; }

    /// <summary>Ramps: whether the player's racer and the rivals take off from it.</summary>
    public bool player { get; set; } = true;
    public bool ai { get; set; } = true;

    /// <summary>Road blockers: "Left", "Center" or "Right" (a centre blocker does not break when a rival pushes it).</summary>
    public string side { get; set; } = "Center";
}

/// <summary>
/// Coins along the slide: a row at one lane, or an arc that sweeps from <see cref="lane"/> to <see cref="toLane"/>
/// (up a wall, say), <see cref="count"/> coins <see cref="spacing"/> apart, <see cref="height"/> above the surface.
/// </summary>
public sealed class CoinEntry
{
    public const string Row = "row";
    public const string Arc = "arc";

    public string shape { get; set; } = Row;
    public float distance { get; set; }
    public float lane { get; set; }
    public float? toLane { get; set; }
    public int count { get; set; } = 5;
    public float spacing { get; set; } = 6f;
    public float height { get; set; } = 1f;
}

/// <summary>A moving prop beside the slide: a rolling stone, a turning windmill or a swinging gate.</summary>
public sealed class PropEntry
{
    public const string RollingStone = "rollingStone";
    public const string Windmill = "windmill";
    public const string Gate = "gate";

    public static readonly string[] Kinds = [RollingStone, Windmill, Gate];

    public string kind { get; set; } = "";
    public float distance { get; set; }

    /// <summary>Sideways from the race curve, in world units (negative: left); props stand clear of the slide.</summary>
    public float offset { get; set; }
}

/// <summary>A level file that cannot be used, with the file and the problem in one line.</summary>
public sealed class LevelFormatException(string source, string problem) : Exception($"{source}: {problem}")
{
    public string FileName { get; } = source;
    public string Problem { get; } = problem;
}

internal static class LevelVectors
{
    public static Vector3 ToVector(float[] v) => new(v[0], v[1], v[2]);
}
