namespace Spawnfield.Platform.Logging;

public enum LogType
{
    Log,
    Warning,
    Error,
    Exception,
}

public readonly record struct LogEntry(LogType Type, string Message, int Frame);

/// <summary>Where emitted log lines go besides the runtime's own record.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Writes lines to standard error, warnings and errors marked; plain lines only when <paramref name="plainLines"/>.</summary>
public sealed class ConsoleLogSink(bool plainLines = true) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (!plainLines && entry.Type == LogType.Log)
            return;
        string prefix = entry.Type switch
        {
            LogType.Warning => "warning: ",
            LogType.Error or LogType.Exception => "error: ",
            _ => string.Empty,
        };
        Console.Error.WriteLine(prefix + entry.Message);
    }
}

/// <summary>Hands each line to several sinks.</summary>
public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        foreach (ILogSink s in sinks)
            s.Write(entry);
    }
}

/// <summary>Appends lines to a file, one per line, flushed as written.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry) => _writer.WriteLine($"{DateTime.UtcNow:O} [{entry.Type}] f{entry.Frame} {entry.Message}");

    public void Dispose() => _writer.Dispose();
}

/// <summary>The debug log of one runtime: a switch, the emitted lines and counts of warnings and errors.</summary>
public sealed class LogState(ILogSink? sink)
{
    private readonly List<LogEntry> _entries = [];
    private bool _enabled = true;

    /// <summary>Lines kept in memory, oldest dropped first.</summary>
    public int Capacity { get; set; } = 10_000;

    public IReadOnlyList<LogEntry> Entries => _entries;

    public int WarningCount { get; private set; }

    public int ErrorCount { get; private set; }

    /// <summary>Holds the log on whatever the game asks (the --log option).</summary>
    public bool ForceEnabled { get; set; }

    public bool Enabled
    {
        get => _enabled || ForceEnabled;
        set => _enabled = value;
    }

    public int Frame { get; internal set; }

    public void Write(LogType type, string message)
    {
        if (!Enabled)
            return;
        var entry = new LogEntry(type, message, Frame);
        if (type == LogType.Warning)
            WarningCount++;
        else if (type is LogType.Error or LogType.Exception)
            ErrorCount++;
        if (_entries.Count >= Capacity)
            _entries.RemoveRange(0, Capacity / 10);
        _entries.Add(entry);
        sink?.Write(entry);
    }

    public bool Contains(string message) => _entries.Exists(e => e.Message == message);

    public int Count(string message) => _entries.FindAll(e => e.Message == message).Count;
}

/// <summary>The game's debug log. Lines are dropped while the log is switched off.</summary>
public static class Debug
{
    private static LogState? State => Core.Runtime.Current?.Log;

    /// <summary>Whether lines are emitted; the progress store switches it off after start-up.</summary>
    public static bool logEnabled
    {
        get => State?.Enabled ?? true;
        set
        {
            if (State is { } s)
                s.Enabled = value;
        }
    }

    public static void Log(object? message) => Write(LogType.Log, message);

    public static void LogWarning(object? message) => Write(LogType.Warning, message);

    public static void LogError(object? message) => Write(LogType.Error, message);

    public static void LogException(Exception ex) => Write(LogType.Exception, ex.ToString());

    private static void Write(LogType type, object? message)
    {
        string text = message?.ToString() ?? "Null";
        if (State is { } s)
            s.Write(type, text);
        else if (type != LogType.Log)
            Console.Error.WriteLine(text);
    }
}
