using System.Numerics;
using System.Text.Json;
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
    public List<JsonElement> hazards { get; set; } = [];
    public List<JsonElement> coins { get; set; } = [];
    public List<JsonElement> props { get; set; } = [];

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
