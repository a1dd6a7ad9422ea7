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

/// <summary>Text from outside (names, notification texts, exception messages) must not start a line of its own in a log.</summary>
public static class LogText
{
    /// <summary><paramref name="message"/> with line breaks and other control characters written as escapes.</summary>
    public static string OneLine(string message)
    {
        int i = 0;
        while (i < message.Length && !char.IsControl(message[i]))
            i++;
        if (i == message.Length)
            return message;
        var b = new System.Text.StringBuilder(message.Length + 16);
        b.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            switch (c)
            {
                case '\n':
                    b.Append("\\n");
                    break;
                case '\r':
                    b.Append("\\r");
                    break;
                case '\t':
                    b.Append("\\t");
                    break;
                default:
                    if (char.IsControl(c))
                        b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else
                        b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }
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
        try
        {
            Console.Error.WriteLine(prefix + LogText.OneLine(entry.Message));
        }
        catch (IOException)
        {
            // A terminal that went away takes nothing else with it.
        }
    }
}

/// <summary>Hands each line to several sinks.</summary>
public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink, IDisposable
{
    public void Write(in LogEntry entry)
    {
        foreach (ILogSink s in sinks)
            s.Write(entry);
    }

    public void Dispose()
    {
        foreach (ILogSink s in sinks)
            (s as IDisposable)?.Dispose();
    }
}

/// <summary>
/// Appends lines to a file, each written through at once. A line that cannot be written (a full disk, a file
/// taken away) is dropped, never thrown into the game: the first failure is said once on standard error, and
/// writing is tried again with a later line, so the log resumes when there is room again.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly FileStream? _stream;
    private bool _failing;

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            UserFolder.Create(System.IO.Path.GetDirectoryName(Path)!);
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            _stream = new FileStream(Path, options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(e);
        }
    }

    public string Path { get; }

    /// <summary>Lines that could not be written.</summary>
    public int LinesDropped { get; private set; }

    public void Write(in LogEntry entry)
    {
        if (_stream is null)
        {
            LinesDropped++;
            return;
        }
        byte[] line = System.Text.Encoding.UTF8.GetBytes($"{DateTime.UtcNow:O} [{entry.Type}] f{entry.Frame} {LogText.OneLine(entry.Message)}\n");
        try
        {
            _stream.Write(line);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            LinesDropped++;
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        if (_failing)
            return;
        _failing = true;
        try
        {
            Console.Error.WriteLine($"spawnfield: the log file {Path} could not be written ({LogText.OneLine(e.Message)}); lines go to the terminal only until it can");
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    public void Dispose()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered, so nothing is lost here.
        }
    }
}

/// <summary>Folders the game creates for itself: readable by the user only, whatever the umask.</summary>
public static class UserFolder
{
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates <paramref name="path"/> and any missing parents user-only; an existing folder is left as it is.</summary>
    public static void Create(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
            return;
        // Parents first, so that each one made here gets the mode too.
        if (Path.GetDirectoryName(full) is { } parent && parent != full)
            Create(parent);
        Directory.CreateDirectory(full, Mode);
    }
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

    /// <summary>Adds a line; while the log is switched off only plain lines are dropped, never warnings or errors.</summary>
    public void Write(LogType type, string message)
    {
        if (!Enabled && type == LogType.Log)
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

/// <summary>The game's debug log. Plain lines are dropped while the log is switched off; warnings and errors never are.</summary>
public static class Debug
{
    private static LogState? State => Core.Runtime.Current?.Log;

    /// <summary>Whether plain lines are emitted; the progress store switches it off after start-up.</summary>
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
            Console.Error.WriteLine(LogText.OneLine(text));
    }
}
