namespace Chute.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Where log lines go besides the in-memory tally.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The world's log: info, warning and error lines to every sink, with counts for the run report.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];

    public int Warnings { get; private set; }
    public int Errors { get; private set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) Warnings++;
        else if (level == LogLevel.Error) Errors++;
        foreach (var sink in _sinks) sink.Write(level, message);
    }
}

/// <summary>Keeps every line in memory (tests read it).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    public IReadOnlyList<LogEntry> Entries => _entries;
    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));
    public bool Contains(LogLevel level, string text) => _entries.Exists(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    public int Count(LogLevel level) => _entries.Count(e => e.Level == level);
}

/// <summary>Writes lines to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        var stream = level == LogLevel.Info ? Console.Out : Console.Error;
        stream.WriteLine(level switch
        {
            LogLevel.Warning => "warning: " + message,
            LogLevel.Error => "error: " + message,
            _ => message,
        });
    }
}

/// <summary>Appends lines to a log file; a file that cannot be opened is left alone and the sink stays silent.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Flushed by hand at the end of each line, which is written in pieces.
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
        }
    }

    // Written in pieces: a line logged in mid-race (a racer hitting an obstacle) then builds no string, and the level's
    // name is a constant rather than the enum formatted (whose name table the runtime builds on first use).
    public void Write(LogLevel level, string message)
    {
        if (_writer == null) return;
        _writer.Write('[');
        _writer.Write(Name(level));
        _writer.Write("] ");
        _writer.WriteLine(message);
        _writer.Flush();
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Info => nameof(LogLevel.Info),
        LogLevel.Warning => nameof(LogLevel.Warning),
        LogLevel.Error => nameof(LogLevel.Error),
        _ => level.ToString(),
    };

    public void Dispose() => _writer?.Dispose();
}
