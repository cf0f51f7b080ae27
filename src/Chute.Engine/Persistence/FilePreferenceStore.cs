using System.Text.Json;
using Chute.Engine.Logging;

namespace Chute.Engine.Persistence;

/// <summary>
/// The player's saves: one JSON file. A flush writes a temporary file beside it, flushes it to the disk and renames
/// it over the old one, so a crash at any moment leaves either the old file or the new one, never half of one.
/// Reading never stops the game: a file that cannot be read at all is moved aside and the store starts empty; a value
/// of the wrong type or out of its type's range falls back to its default while every other key is kept, and a copy
/// of the file as it was is kept aside. Each of these is one warning. When the disk refuses a read, a move or a
/// write, the game runs on from memory and <see cref="PreferenceStoreBase.StorageProblem"/> says why.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStoreBase
{
    public const int FormatVersion = 1;
    private const int MaxAsideCopies = 1000;

    private readonly Log? _log;
    private readonly List<string> _droppedKeys = [];

    /// <summary>
    /// False when the file on disk holds something the store could not keep and no copy of it could be put aside:
    /// writing would destroy it, so changes stay in memory for this run.
    /// </summary>
    private bool _mayOverwrite = true;

    private bool _warnedWriteFailure;

    public FilePreferenceStore(string path, Log? log = null)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where the file was moved or copied when it could not be kept whole, if it was.</summary>
    public string? QuarantinedPath { get; private set; }

    private void Load()
    {
        string? problem;
        try
        {
            if (!File.Exists(FilePath)) return;
            problem = TryParse(File.ReadAllBytes(FilePath));
        }
        catch (Exception e) when (IsFileError(e))
        {
            problem = e.Message;
        }

        if (problem != null)
        {
            values.Clear();
            _droppedKeys.Clear();
            QuarantinedPath = SetAside(move: true);
            if (QuarantinedPath != null)
            {
                _log?.Warning($"Saved preferences in {FilePath} could not be read ({problem}); starting from defaults, the old file was moved to {QuarantinedPath}.");
            }
            else
            {
                // Writing would replace the only copy of what the player had: keep this run's changes in memory.
                _mayOverwrite = false;
                ReportProblem($"Saved preferences in {FilePath} could not be read ({problem}) nor moved aside; the game starts from defaults and keeps no progress this run.");
            }
            return;
        }

        if (_droppedKeys.Count == 0) return;
        // The cleaned values are written back at the first flush; the file as it was stays beside it.
        QuarantinedPath = SetAside(move: false);
        string keys = string.Join(", ", _droppedKeys.Select(k => $"\"{k}\""));
        if (QuarantinedPath != null)
        {
            Dirty = true;
            _log?.Warning($"Saved preferences in {FilePath}: {keys} had a value of the wrong type or out of range and went back to the default; a copy of the file was kept as {QuarantinedPath}.");
        }
        else
        {
            _mayOverwrite = false;
            ReportProblem($"Saved preferences in {FilePath}: {keys} had a value of the wrong type or out of range and went back to the default; no copy of the file could be kept, so the game keeps no progress this run.");
        }
    }

    /// <summary>Reads the file's values; the reason when the file as a whole is unreadable, else null.</summary>
    private string? TryParse(byte[] bytes)
    {
        try
        {
            Parse(bytes);
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            return e.Message;
        }
    }

    private void Parse(byte[] bytes)
    {
        // A byte-order mark is legal at the head of a UTF-8 file, but not in JSON text.
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];

        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v))
            throw new InvalidDataException("the file has no version");
        if (v > FormatVersion) throw new InvalidDataException($"version {v} is newer than this game's {FormatVersion}");

        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "ints": ReadSection(section, PreferenceType.Int); break;
                case "floats": ReadSection(section, PreferenceType.Float); break;
                case "strings": ReadSection(section, PreferenceType.String); break;
            }
        }
    }

    private void ReadSection(JsonProperty section, PreferenceType type)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            _droppedKeys.Add(section.Name);
            return;
        }
        foreach (var p in section.Value.EnumerateObject())
        {
            if (TryRead(p.Value, type, out var value)) values[p.Name] = value;
            else
            {
                values.Remove(p.Name);
                _droppedKeys.Add(p.Name);
            }
        }
    }

    private static bool TryRead(JsonElement e, PreferenceType type, out PreferenceValue value)
    {
        value = default;
        switch (type)
        {
            case PreferenceType.Int:
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) return false;
                value = PreferenceValue.Of(i);
                return true;
            case PreferenceType.Float:
                // TryGetSingle turns 1e308 into infinity; a value the game never wrote is not a value.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f)) return false;
                value = PreferenceValue.Of(f);
                return true;
            default:
                if (e.ValueKind != JsonValueKind.String) return false;
                value = PreferenceValue.Of(e.GetString()!);
                return true;
        }
    }

    /// <summary>Moves or copies the file to the first free "unreadable-N" name; null when the disk refuses.</summary>
    private string? SetAside(bool move)
    {
        for (int n = 1; n <= MaxAsideCopies; n++)
        {
            string aside = $"{FilePath}.unreadable-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (move) File.Move(FilePath, aside);
                else File.Copy(FilePath, aside);
                return aside;
            }
            catch (Exception e) when (IsFileError(e))
            {
                _log?.Warning($"Saved preferences in {FilePath} could not be set aside as {aside}: {e.Message}");
                return null;
            }
        }
        return null;
    }

    public override void Flush()
    {
        if (!Dirty || !_mayOverwrite) return;
        try
        {
            WriteAtomically();
            Dirty = false;
        }
        catch (Exception e) when (IsFileError(e))
        {
            // Stay dirty: the next frame tries again. Say so once per failure streak.
            if (!_warnedWriteFailure) ReportProblem($"Preferences could not be saved to {FilePath}: {e.Message}");
            _warnedWriteFailure = true;
            return;
        }
        _warnedWriteFailure = false;
    }

    private void ReportProblem(string message)
    {
        _log?.Warning(message);
        RaiseStorageProblem(message);
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private void WriteAtomically()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        string temp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    WriteJson(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (IsFileError(e))
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // A stale temporary file is replaced by the next write.
        }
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
