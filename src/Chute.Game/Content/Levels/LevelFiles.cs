using System.Text.Json;

namespace Chute.Game.Content.Levels;

/// <summary>Reads and checks level files. Every problem becomes one <see cref="LevelFormatException"/> naming the file.</summary>
public static class LevelFiles
{
    public const int Racers = 6;

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The folder the game ships its levels in.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>The level files of a folder in build order (file name order).</summary>
    public static string[] List(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").OrderBy(Path.GetFileName, StringComparer.Ordinal).ToArray()
            : [];

    public static LevelFile Load(string path)
    {
        string source = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(source, $"cannot be read ({e.Message})");
        }
        return Parse(text, source);
    }

    public static LevelFile Parse(string json, string source)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(source, $"is not a valid level ({e.Message})");
        }
        if (level == null) throw new LevelFormatException(source, "is empty");
        level.SourceName = source;
        Validate(level, source);
        return level;
    }

    private static void Validate(LevelFile level, string source)
    {
        void Fail(string problem) => throw new LevelFormatException(source, problem);

        if (level.version != LevelFile.CurrentVersion)
            Fail($"has version {level.version}; this game reads version {LevelFile.CurrentVersion}");
        if (level.pieces.Count == 0) Fail("has no track pieces");
        for (int i = 0; i < level.pieces.Count; i++)
            CheckPoints(level.pieces[i].markers, $"pieces[{i}].markers", Fail);
        CheckPoints(level.finish.markers, "finish.markers", Fail);
        CheckPoints(level.finish.slots, "finish.slots", Fail);
        if (level.finish.markers.Count == 0) Fail("finish.markers is empty; the finish line needs at least one marker");
        if (level.finish.slots.Count != Racers) Fail($"finish.slots must hold {Racers} positions, found {level.finish.slots.Count}");

        var markers = level.AllMarkers();
        if (markers.Count < 2) Fail("needs at least two markers to make a slide");
        for (int i = 1; i < markers.Count; i++)
            if ((markers[i] - markers[i - 1]).LengthSquared() < 1e-4f) Fail($"marker {i} repeats the marker before it");

        if (level.racers.rivals.Count != Racers - 1) Fail($"racers.rivals must hold {Racers - 1} rivals, found {level.racers.rivals.Count}");
        CheckRacer(level.racers.player, "racers.player", Fail);
        for (int i = 0; i < level.racers.rivals.Count; i++) CheckRacer(level.racers.rivals[i], $"racers.rivals[{i}]", Fail);

        foreach (var (hex, field) in new[]
                 {
                     (level.look.skyTop, "look.skyTop"), (level.look.skyHorizon, "look.skyHorizon"), (level.look.fogColor, "look.fogColor"),
                     (level.look.ambient, "look.ambient"), (level.look.ground, "look.ground"), (level.look.trackColor, "look.trackColor"),
                     (level.look.stripeColor, "look.stripeColor"),
                 })
        {
            try { Chute.Engine.Rendering.Color.FromHex(hex); }
            catch (FormatException) { Fail($"{field} '{hex}' is not a colour like #RRGGBB"); }
        }
        if (!(level.look.fogEnd > level.look.fogStart)) Fail("look.fogEnd must lie beyond look.fogStart");
    }

    private static void CheckPoints(List<float[]> points, string field, Action<string> fail)
    {
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p == null || p.Length != 3) fail($"{field}[{i}] must be [x, y, z]");
            else if (!float.IsFinite(p[0]) || !float.IsFinite(p[1]) || !float.IsFinite(p[2])) fail($"{field}[{i}] holds a number that is not finite");
        }
    }

    private static void CheckRacer(RacerStart r, string field, Action<string> fail)
    {
        if (r.startDistance < 0 || !float.IsFinite(r.startDistance)) fail($"{field}.startDistance must be 0 or more");
        if (r.deviation is < -1 or > 1) fail($"{field}.deviation must lie in -1 … 1");
        if (r.tobogganWidth is <= 0) fail($"{field}.tobogganWidth must be positive");
        if (r.MaxSpeed is <= 0) fail($"{field}.MaxSpeed must be positive");
        if (r.ejectionThresold is <= 0) fail($"{field}.ejectionThresold must be positive");
    }
}
