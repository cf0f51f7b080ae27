using System.Buffers;
using System.Text.Json;
using Chute.Engine.Logging;

namespace Chute.Engine.Persistence;

/// <summary>
/// The player's saves: one JSON file. Each flush takes a snapshot of the values, and one writer thread writes it to a
/// temporary file beside the save, flushes it to the disk and renames it over the old one, so a crash at any moment
/// leaves either the old file or the new one, never half of one, and the game's frame never waits for the disk.
/// Reading never stops the game: a file that cannot be read at all is moved aside and the store starts empty; a value
/// of the wrong type or out of its type's range falls back to its default while every other key is kept, and a copy
/// of the file as it was is kept aside. Each of these is one warning. When the disk refuses a read, a move or a
/// write, the game runs on from memory and <see cref="PreferenceStoreBase.StorageProblem"/> says why.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStoreBase, IDisposable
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

    /// <summary>
    /// Hands what changed to the writer thread: the values are written as JSON into a reused buffer here, at the end
    /// of the frame that changed them, and the writer puts that snapshot on the disk (temporary file, flush, atomic
    /// rename) while the game goes on. A snapshot the writer has not started yet is replaced by a newer one. A failed
    /// write is warned once per failure streak, here on the game thread, and tried again at the next flush.
    /// </summary>
    public override void Flush()
    {
        TakeWriterOutcome();
        if (!Dirty || !_mayOverwrite) return;
        Serialise(_front);
        lock (_gate)
        {
            (_front, _pending) = (_pending, _front);
            _hasPending = true;
            Monitor.PulseAll(_gate);
        }
        Dirty = false;
        EnsureWriter();
    }

    /// <summary>Blocks until the writer has put the latest snapshot on the disk (or failed to), then reports a failure.</summary>
    public override void WaitForWrites()
    {
        if (_writer == null) return;
        lock (_gate)
        {
            while (_hasPending || _writing) Monitor.Wait(_gate);
        }
        TakeWriterOutcome();
    }

    /// <summary>Writes what is left, waits for it, and stops the writer thread.</summary>
    public void Dispose()
    {
        FlushAndWait();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _writer?.Join();
        _writer = null;
    }

    // The game thread serialises into _front; _pending holds the newest snapshot the writer has not taken; the writer
    // writes from _back. The three trade places under the lock, so no buffer is ever new once they have grown.
    private readonly object _gate = new();
    private ArrayBufferWriter<byte> _front = new(4096);
    private ArrayBufferWriter<byte> _pending = new(4096);
    private ArrayBufferWriter<byte> _back = new(4096);
    private bool _hasPending;
    private bool _writing;
    private bool _stopping;
    private bool _lastWriteFailed;
    private bool _wroteSinceTaken;
    private string? _failureSinceTaken;
    private Thread? _writer;
    private Utf8JsonWriter? _json;

    // Keys in ordinal order, so the file reads the same from run to run; sorted again only when a key comes or goes.
    private readonly List<string> _sortedKeys = [];
    private int _sortedKeysVersion = -1;

    private void EnsureWriter()
    {
        if (_writer != null) return;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preferences writer" };
        _writer.Start();
    }

    private void WriterLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_hasPending && !_stopping) Monitor.Wait(_gate);
                if (!_hasPending) return;
                (_pending, _back) = (_back, _pending);
                _hasPending = false;
                _writing = true;
            }
            string? failure = null;
            try
            {
                WriteAtomically(_back.WrittenSpan);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the game runs on from memory and hears of it at its next flush.
                failure = e.Message;
            }
            lock (_gate)
            {
                _writing = false;
                _lastWriteFailed = failure != null;
                if (failure != null) _failureSinceTaken ??= failure;
                else _wroteSinceTaken = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>On the game thread: warns of the writer's failures once per streak, and asks again for a failed write.</summary>
    private void TakeWriterOutcome()
    {
        if (_writer == null) return;
        string? failure;
        bool wrote, lastFailed, busy;
        lock (_gate)
        {
            failure = _failureSinceTaken;
            wrote = _wroteSinceTaken;
            lastFailed = _lastWriteFailed;
            busy = _hasPending || _writing;
            _failureSinceTaken = null;
            _wroteSinceTaken = false;
        }
        if (failure != null)
        {
            if (!_warnedWriteFailure) ReportProblem($"Preferences could not be saved to {FilePath}: {failure}");
            _warnedWriteFailure = true;
        }
        // A newer snapshot on its way replaces the failed one; otherwise the next flush writes it again.
        if (lastFailed && !busy) Dirty = true;
        else if (wrote && !lastFailed && failure == null) _warnedWriteFailure = false;
    }

    private void ReportProblem(string message)
    {
        _log?.Warning(message);
        RaiseStorageProblem(message);
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    // Only the writer thread touches these. The folder is made before the first write and again after a failure (it
    // may have gone); the write goes straight to the file with no buffer of the stream's own, so a write makes little.
    private bool _folderReady;
    private string? _tempPath;

    private void WriteAtomically(ReadOnlySpan<byte> json)
    {
        if (!_folderReady) Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        string temp = _tempPath ??= FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.None))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _folderReady = true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            _folderReady = false;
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

    // A comparison made once: sorting with a comparer object wraps its Compare in a new delegate on every sort, and the
    // keys are sorted again whenever one is added (the level counter at the finish, in mid-race).
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    private void Serialise(ArrayBufferWriter<byte> buffer)
    {
        buffer.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else _json.Reset(buffer);
        if (_sortedKeysVersion != KeySetVersion)
        {
            _sortedKeys.Clear();
            foreach (var key in values.Keys) _sortedKeys.Add(key);
            _sortedKeys.Sort(OrdinalOrder);
            _sortedKeysVersion = KeySetVersion;
        }
        var w = _json;
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        WriteSection(w, "ints", PreferenceType.Int);
        WriteSection(w, "floats", PreferenceType.Float);
        WriteSection(w, "strings", PreferenceType.String);
        w.WriteEndObject();
        w.Flush();
    }

    private void WriteSection(Utf8JsonWriter w, string name, PreferenceType type)
    {
        w.WriteStartObject(name);
        for (int i = 0; i < _sortedKeys.Count; i++)
        {
            string key = _sortedKeys[i];
            var v = values[key];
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
