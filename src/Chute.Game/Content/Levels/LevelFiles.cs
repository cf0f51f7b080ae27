/*
 * Turns level JSON into checked LevelFile objects, from a path or from text. Load, LoadShared and
 * Parse all go through one shared JsonContentReader, which parses the text and then calls back
 * into Validate. Validate throws at the first broken rule, so a level that reaches a caller has
 * passed them all. Its checks run in order, because later ones index into data that earlier ones
 * have proved well formed. LoadShared adds a cache for the whole process, guarded by a lock and
 * keyed by full path.
 */
using System.Numerics;

namespace Chute.Game.Content.Levels;

/// <summary>Reads and checks level files. Every problem becomes one <see cref="LevelFormatException"/> naming the file.</summary>
public static class LevelFiles
{
    /// <summary>
    /// The player and five rivals: Validate demands 6 finish slots but only Racers - 1 = 5 entries
    /// in racers.rivals.
    /// </summary>
    public const int Racers = 6;

    /// <summary>
    /// The reader calls the check only with a parsed, non-null level. SourceName is set there, so
    /// every level returned carries it.
    /// </summary>
    private static readonly JsonContentReader<LevelFile> Reader = new(
        "level",
        (source, problem) => new LevelFormatException(source, problem),
        (level, source) =>
        {
            level.SourceName = source;
            Validate(level, source);
        },
        LevelJson.Default.LevelFile);

    /// <summary>The folder the game ships its levels in.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>The level files of a folder in build order (file name order).</summary>
    public static string[] List(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").OrderBy(Path.GetFileName, StringComparer.Ordinal).ToArray()
            : [];

    /// <summary>
    /// Parses afresh on each call, so the caller owns the result and may change it, unlike one from
    /// LoadShared.
    /// </summary>
    public static LevelFile Load(string path) => Reader.Load(path);

    // Every world a process makes registers the same level files, and parsing them is most of a new world's garbage.
    private static readonly Dictionary<string, (DateTime Written, long Length, LevelFile Level)> s_shared = new(StringComparer.Ordinal);

    /// <summary>
    /// The level in <paramref name="path"/>, read once per process while the file stays as it was (the same size and
    /// time of last write) and shared by every caller. Only for callers that never change what they get: the scenes
    /// only ever read a level. A file that fails is not kept, so it fails again, with the same message, next time.
    /// </summary>
    public static LevelFile LoadShared(string path)
    {
        var file = new FileInfo(path);
        // A missing file has no size to stamp; Load then fails on it with the usual
        // LevelFormatException.
        if (!file.Exists) return Load(path);
        // The stamp is taken before the file is read. If the file is rewritten in between, the
        // stored stamp is the older one, so the next call sees a mismatch and reads again.
        var stamp = (file.LastWriteTimeUtc, file.Length);
        lock (s_shared)
        {
            // FullName makes a relative and an absolute spelling of one path share an entry.
            if (s_shared.TryGetValue(file.FullName, out var kept) && (kept.Written, kept.Length) == stamp) return kept.Level;
        }
        // Parsing runs outside the lock, so callers after other levels need not wait for it. When
        // two threads miss on the same file, each parses it and the later store stays.
        var level = Load(path);
        lock (s_shared) s_shared[file.FullName] = (stamp.LastWriteTimeUtc, stamp.Length, level);
        return level;
    }

    public static LevelFile Parse(string json, string source) => Reader.Parse(json, source);

    private static void Validate(LevelFile level, string source)
    {
        // Throws, so nothing after a failed check runs. The helpers receive it as a delegate and
        // rely on that too: a fail that returned would let them carry on with bad values.
        void Fail(string problem) => throw new LevelFormatException(source, problem);

        if (level.version != LevelFile.CurrentVersion)
            Fail($"has version {level.version}; this game reads version {LevelFile.CurrentVersion}");
        if (level.pieces.Count == 0) Fail("has no track pieces");
        for (int i = 0; i < level.pieces.Count; i++)
            CheckPoints(level.pieces[i].markers, $"pieces[{i}].markers", Fail);
        // Must come before AllMarkers, whose vector conversion reads three numbers from each array
        // without checking.
        CheckPoints(level.finish.markers, "finish.markers", Fail);
        CheckPoints(level.finish.slots, "finish.slots", Fail);
        if (level.finish.markers.Count == 0) Fail("finish.markers is empty; the finish line needs at least one marker");
        if (level.finish.slots.Count != Racers) Fail($"finish.slots must hold {Racers} positions, found {level.finish.slots.Count}");

        // Joining pieces and finish also catches a piece that starts where the one before it
        // ended. The index in the message counts through the joined list: after a first piece of 3
        // markers, marker 3 is the first of pieces[1].
        var markers = level.AllMarkers();
        if (markers.Count < 2) Fail("needs at least two markers to make a slide");
        // The limit is a squared length, so markers closer than 0.01 units count as repeated.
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
            // Called only to see whether it throws; the colour itself is dropped.
            try { Chute.Engine.Rendering.Color.FromHex(hex); }
            catch (FormatException) { Fail($"{field} '{hex}' is not a colour like #RRGGBB"); }
        }
        // Written as a negated comparison so that NaN, for which every ordering test is false, is
        // refused along with equal distances.
        if (!(level.look.fogEnd > level.look.fogStart)) Fail("look.fogEnd must lie beyond look.fogStart");
        if (Array.IndexOf(LevelLook.ScenerySets, level.look.scenery) < 0)
            Fail($"look.scenery '{level.look.scenery}' is not one of {string.Join(", ", LevelLook.ScenerySets)}");

        // The curve through the markers is at least as long as the chords between them.
        float length = 0;
        // Markers (0,0,0), (30,0,0) and (30,40,0) give 30 + 40 = 70, so a coin at 71 is refused.
        // Measuring short this way keeps accepted entries on the real curve.
        for (int i = 1; i < markers.Count; i++) length += Vector3.Distance(markers[i], markers[i - 1]);
        for (int i = 0; i < level.hazards.Count; i++) CheckHazard(level.hazards[i], $"hazards[{i}]", length, Fail);
        for (int i = 0; i < level.coins.Count; i++) CheckCoins(level.coins[i], $"coins[{i}]", length, Fail);
        for (int i = 0; i < level.props.Count; i++) CheckProp(level.props[i], $"props[{i}]", length, Fail);
    }

    public const float MinZoneLength = 10f;
    public const float MaxZoneLength = 120f;
    public const int MaxCoinsInEntry = 40;
    public const float MaxCoinHeight = 8f;

    /// <summary>Props stand beside the slide, never on it.</summary>
    public const float MinPropOffset = 9f;

    /// <summary>
    /// The failure message in CheckHazard spells these names out itself, so a change here needs one
    /// there.
    /// </summary>
    private static readonly string[] BlockerSides = ["Left", "Center", "Right"];

    private static void CheckHazard(HazardEntry? h, string field, float length, Action<string> fail)
    {
        // The return shows the compiler that h is not null below, since it cannot know that fail
        // throws.
        if (h == null) { fail($"{field} is empty"); return; }
        if (Array.IndexOf(HazardEntry.Kinds, h.kind) < 0) fail($"{field}.kind '{h.kind}' is not one of {string.Join(", ", HazardEntry.Kinds)}");
        CheckAlong(h.distance, field, length, fail);
        CheckLane(h.lane, $"{field}.lane", fail);
        // Only these kinds use length, and the whole zone must fit: on a slide of 200, a tunnel at
        // 150 with length 60 would end at 210 and fails.
        if (h.kind is HazardEntry.NoFly or HazardEntry.Tunnel)
        {
            if (!(h.length >= MinZoneLength && h.length <= MaxZoneLength)) fail($"{field}.length must lie in {MinZoneLength} … {MaxZoneLength}");
            else if (h.distance + h.length > length) fail($"{field} runs past the end of the slide (about {length:0} long)");
        }
        if (h.kind == HazardEntry.RoadBlocker && Array.IndexOf(BlockerSides, h.side) < 0) fail($"{field}.side '{h.side}' is not one of Left, Center, Right");
        if (h.kind == HazardEntry.Ramp && !h.player && !h.ai) fail($"{field} is a ramp that nobody can jump from");
    }

    private static void CheckCoins(CoinEntry? c, string field, float length, Action<string> fail)
    {
        if (c == null) { fail($"{field} is empty"); return; }
        if (c.shape is not (CoinEntry.Row or CoinEntry.Arc)) fail($"{field}.shape '{c.shape}' is not one of row, arc");
        if (c.count is < 1 or > MaxCoinsInEntry) fail($"{field}.count must lie in 1 … {MaxCoinsInEntry}");
        if (!(c.spacing > 0) || !float.IsFinite(c.spacing)) fail($"{field}.spacing must be positive");
        CheckAlong(c.distance, field, length, fail);
        // There is one gap fewer than coins: 5 coins 6 apart span 24, so a row from 180 ends at
        // 204 and fails on a slide of 200.
        if (c.distance + (c.count - 1) * c.spacing > length) fail($"{field} runs past the end of the slide (about {length:0} long)");
        CheckLane(c.lane, $"{field}.lane", fail);
        // A row may leave toLane out, but a value given is range-checked for either shape.
        if (c.toLane is { } to) CheckLane(to, $"{field}.toLane", fail);
        else if (c.shape == CoinEntry.Arc) fail($"{field} is an arc without a toLane");
        if (!(c.height >= 0 && c.height <= MaxCoinHeight)) fail($"{field}.height must lie in 0 … {MaxCoinHeight}");
    }

    private static void CheckProp(PropEntry? p, string field, float length, Action<string> fail)
    {
        if (p == null) { fail($"{field} is empty"); return; }
        if (Array.IndexOf(PropEntry.Kinds, p.kind) < 0) fail($"{field}.kind '{p.kind}' is not one of {string.Join(", ", PropEntry.Kinds)}");
        CheckAlong(p.distance, field, length, fail);
        // The absolute value allows both sides: -9 and 9 pass, -8.9 fails. Infinity would pass the
        // first test, hence the second.
        if (!(MathF.Abs(p.offset) >= MinPropOffset) || !float.IsFinite(p.offset)) fail($"{field}.offset must keep the prop at least {MinPropOffset} units beside the slide");
    }

    private static void CheckAlong(float distance, string field, float length, Action<string> fail)
    {
        // A distance equal to the slide's length is still accepted.
        if (!(distance >= 0) || !float.IsFinite(distance)) fail($"{field}.distance must be 0 or more");
        else if (distance > length) fail($"{field}.distance {distance:0} lies past the end of the slide (about {length:0} long)");
    }

    private static void CheckLane(float lane, string field, Action<string> fail)
    {
        if (!(lane >= -1 && lane <= 1)) fail($"{field} must lie in -1 … 1");
    }

    /// <summary>
    /// An empty list passes; callers that need entries check the count themselves.
    /// </summary>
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
        // A null setting does not match the pattern, so tuning the level leaves out passes here
        // and below.
        if (r.tobogganWidth is <= 0) fail($"{field}.tobogganWidth must be positive");
        if (r.MaxSpeed is <= 0) fail($"{field}.MaxSpeed must be positive");
        if (r.ejectionThresold is <= 0) fail($"{field}.ejectionThresold must be positive");
    }
}
