using System.Text.Json;
using Chute.Engine.Logging;

namespace Chute.Engine.Persistence;

/// <summary>
/// The player's saves: one JSON file. A flush writes a temporary file beside it, flushes it to the disk and renames
/// it over the old one, so a crash at any moment leaves either the old file or the new one, never half of one.
/// A file that cannot be read is moved aside and the store starts empty, with one warning.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStoreBase
{
    public const int FormatVersion = 1;
    private readonly Log? _log;

    public FilePreferenceStore(string path, Log? log = null)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved, if one was.</summary>
    public string? QuarantinedPath { get; private set; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            values.Clear();
            QuarantinedPath = MoveAside();
            _log?.Warning($"Saved preferences in {FilePath} could not be read ({e.Message}); starting from defaults" +
                          (QuarantinedPath != null ? $", the old file was moved to {QuarantinedPath}." : "."));
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            throw new InvalidDataException("the file has no version");
        if (version.GetInt32() > FormatVersion)
            throw new InvalidDataException($"version {version.GetInt32()} is newer than this game's {FormatVersion}");

        if (root.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object)
            foreach (var p in ints.EnumerateObject())
                if (p.Value.TryGetInt32(out int i)) values[p.Name] = PreferenceValue.Of(i);
        if (root.TryGetProperty("floats", out var floats) && floats.ValueKind == JsonValueKind.Object)
            foreach (var p in floats.EnumerateObject())
                if (p.Value.TryGetSingle(out float f)) values[p.Name] = PreferenceValue.Of(f);
        if (root.TryGetProperty("strings", out var strings) && strings.ValueKind == JsonValueKind.Object)
            foreach (var p in strings.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = PreferenceValue.Of(p.Value.GetString()!);
    }

    private string? MoveAside()
    {
        for (int n = 1; n < 1000; n++)
        {
            string aside = $"{FilePath}.unreadable-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(FilePath, aside);
                return aside;
            }
            catch (IOException)
            {
                return null;
            }
        }
        return null;
    }

    public override void Flush()
    {
        if (!Dirty) return;
        try
        {
            WriteAtomically();
            Dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Stay dirty: the next frame tries again. Say so once per failure streak.
            if (!_warnedWriteFailure) _log?.Warning($"Preferences could not be saved to {FilePath}: {e.Message}");
            _warnedWriteFailure = true;
            return;
        }
        _warnedWriteFailure = false;
    }

    private bool _warnedWriteFailure;

    private void WriteAtomically()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        string temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                WriteJson(writer);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    private void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        WriteSection(w, "ints", PreferenceType.Int);
        WriteSection(w, "floats", PreferenceType.Float);
        WriteSection(w, "strings", PreferenceType.String);
        w.WriteEndObject();
    }

    private void WriteSection(Utf8JsonWriter w, string name, PreferenceType type)
    {
        w.WriteStartObject(name);
        foreach (var (key, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (v.Type != type) continue;
            switch (type)
            {
                case PreferenceType.Int: w.WriteNumber(key, v.Int); break;
                case PreferenceType.Float:
                    if (float.IsFinite(v.Float)) w.WriteNumber(key, v.Float);
                    else w.WriteNumber(key, 0f);
                    break;
                default: w.WriteString(key, v.String); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>The default folder for the player's data on this platform.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "ChuteRacers");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "ChuteRacers");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "chute-racers");
    }
}
