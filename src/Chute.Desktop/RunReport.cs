using System.Collections;
using System.Text.Json;
using Chute.Engine.Core;

namespace Chute.Desktop;

/// <summary>
/// The JSON summary of a run: keys in the order they were first set. Values are null, booleans, numbers, strings,
/// lists (any <see cref="IEnumerable"/>) and nested objects (<see cref="RunReport"/> or a string-keyed dictionary),
/// so later code adds a key with one <see cref="Set"/> call and no new writer code.
/// </summary>
internal sealed class RunReport
{
    private readonly List<KeyValuePair<string, object?>> _entries = [];

    public RunReport Set(string key, object? value)
    {
        int i = _entries.FindIndex(e => e.Key == key);
        if (i >= 0) _entries[i] = new(key, value);
        else _entries.Add(new(key, value));
        return this;
    }

    public object? Get(string key) => _entries.Find(e => e.Key == key).Value;

    public bool Contains(string key) => _entries.Exists(e => e.Key == key);

    /// <summary>
    /// Fills in the keys every run reports. The race keys are null or empty until a race scene provides them;
    /// <paramref name="extend"/> lets callers add or replace keys after the standard ones.
    /// </summary>
    public static RunReport FromRun(World world, RunStats stats, Action<World, RunReport>? extend = null)
    {
        var scene = world.Scenes.ActiveScene;
        var report = new RunReport()
            .Set("scene", scene.name)
            .Set("sceneIndex", scene.buildIndex)
            .Set("frames", stats.Frames)
            .Set("seconds", Math.Round(stats.Seconds, 4))
            .Set("headless", stats.Headless)
            .Set("autoplay", stats.Autoplay)
            .Set("seed", stats.Seed)
            .Set("level", stats.Level)
            .Set("gameState", null)
            .Set("pathLength", null)
            .Set("racers", Array.Empty<object>())
            .Set("coins", null)
            .Set("sounds", SoundsPlayed(world))
            .Set("warnings", world.Log.Warnings)
            .Set("errors", world.Log.Errors)
            .Set("frameTimeMedianMs", stats.FrameTimeMedianMs is { } median ? Math.Round(median, 3) : null)
            .Set("frameTimeP99Ms", stats.FrameTimeP99Ms is { } p99 ? Math.Round(p99, 3) : null)
            .Set("allocatedBytesPerFrame", stats.AllocatedBytesPerFrame is { } bytes ? Math.Round(bytes, 1) : null)
            .Set("drawCalls", stats.DrawCalls)
            .Set("triangles", stats.Triangles)
            .Set("uiDrawCalls", stats.UiDrawCalls)
            .Set("smoothEdges", stats.SmoothEdges)
            .Set("firstFrameSeconds", stats.FirstFrameSeconds is { } first ? Math.Round(first, 3) : null)
            .Set("gen2Collections", stats.Gen2Collections)
            .Set("sceneLoads", stats.SceneLoads.Select(l => new RunReport()
                .Set("scene", l.Scene).Set("allocatedBytes", l.AllocatedBytes).Set("gen2Collections", l.Gen2Collections)
                .Set("collectionsBetweenScenes", l.SwitchCollections)).ToList());
        extend?.Invoke(world, report);
        return report;
    }

    /// <summary>Each clip started during the run, by name, with how often it started.</summary>
    private static List<KeyValuePair<string, object?>> SoundsPlayed(World world)
    {
        var sounds = new List<KeyValuePair<string, object?>>();
        foreach (var (name, count) in world.AudioPlays.ByName()) sounds.Add(new(name, count));
        return sounds;
    }

    public void WriteTo(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        WriteObject(writer, this);
    }

    /// <summary>Writes the report through a temporary file, so a reader never sees half of one.</summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = full + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            WriteTo(stream);
        File.Move(temp, full, overwrite: true);
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, RunReport report)
    {
        w.WriteStartObject();
        foreach (var (key, value) in report._entries)
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteFinite(w, f); break;
            case double d: WriteFinite(w, d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case RunReport nested: WriteObject(w, nested); break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                w.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    // JSON has no NaN or infinity; a broken measurement reads as "unknown".
    private static void WriteFinite(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteNullValue();
    }
}

/// <summary>Facts about a finished run that the world does not keep itself.</summary>
internal sealed record RunStats(int Frames, double Seconds, bool Headless, bool Autoplay, int Seed, int? Level, double? FrameTimeMedianMs, double? FrameTimeP99Ms, double? AllocatedBytesPerFrame)
{
    public int? DrawCalls { get; init; }
    public int? Triangles { get; init; }

    /// <summary>The canvases' share of the draw calls (median per frame).</summary>
    public int? UiDrawCalls { get; init; }
    public bool? SmoothEdges { get; init; }
    public double? FirstFrameSeconds { get; init; }
    public int? Gen2Collections { get; init; }

    /// <summary>Each scene loaded, with the managed bytes and full collections of its frame.</summary>
    public IReadOnlyList<SceneLoad> SceneLoads { get; init; } = [];
}
