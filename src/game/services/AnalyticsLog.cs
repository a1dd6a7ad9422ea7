/*
 * Turns each analytics event into a line of JSON and appends it to the file at FilePath. Log and
 * SetUserProperty both end in Append, which builds the complete line in memory before it touches
 * the file. Parameter holds either text or a number, and Append picks the JSON type by which one
 * is set. An I/O or access failure while writing is caught there, so callers carry on without the
 * event.
 */
using System.Text;
using System.Text.Json;
using Spawnfield.Platform.Services;

namespace Spawnfield.Game.Services;

/// <summary>One parameter of an analytics event: a string or a floating-point value.</summary>
public readonly record struct Parameter
{
    public Parameter(string name, string value)
    {
        Name = name;
        // Null becomes empty text, so it is written as "" and not as JSON null. DoubleValue stays
        // null, which marks the parameter as text.
        StringValue = value ?? string.Empty;
    }

    public Parameter(string name, double value)
    {
        Name = name;
        DoubleValue = value;
    }

    public string Name { get; }

    public string? StringValue { get; }

    public double? DoubleValue { get; }
}

/// <summary>
/// The local analytics sink: every event is appended to a file in the state folder as one JSON line with its
/// time (UTC), source ("analytics" or "attribution"), name and parameters.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const string AnalyticsSource = "analytics";
    public const string AttributionSource = "attribution";

    private static readonly PerRuntime<AnalyticsLog> s_logs = new(rt => new AnalyticsLog(Path.Combine(rt.Options.Folders.StateDir, FileName), rt.Clock));
    private readonly IWallClock _clock;
    private readonly Dictionary<string, string> _userProperties = [];
    /// <summary>
    /// Set by the first failed write and not cleared afterwards; it silences later warnings only,
    /// and each new event still tries the file.
    /// </summary>
    private bool _writeFailed;

    public AnalyticsLog(string path, IWallClock clock)
    {
        FilePath = path;
        _clock = clock;
    }

    /// <summary>The running world's sink.</summary>
    public static AnalyticsLog Current => s_logs.Current;

    public string FilePath { get; }

    /// <summary>While off, events are dropped.</summary>
    public bool CollectionEnabled { get; set; } = true;

    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;

    /// <summary>
    /// Counts lines that reached the file, user property lines included; dropped and failed events
    /// leave it unchanged.
    /// </summary>
    public int EventsWritten { get; private set; }

    public void Log(string source, string name, IReadOnlyList<Parameter>? parameters = null)
    {
        if (!CollectionEnabled)
            return;
        Append(source, name, parameters ?? []);
    }

    /// <summary>Sets a user property; it is written as a "user_property" line so the file tells the whole story.</summary>
    public void SetUserProperty(string name, string value)
    {
        // Stored even while collection is off; switching collection on later does not write the
        // missed line.
        _userProperties[name] = value;
        if (CollectionEnabled)
            Append(AnalyticsSource, "user_property", [new Parameter(name, value)]);
    }

    private void Append(string source, string name, IReadOnlyList<Parameter> parameters)
    {
        using var buffer = new MemoryStream();
        // The inner block must close before the buffer is read, because disposing the writer
        // flushes its last bytes.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("source", source);
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (Parameter p in parameters)
            {
                if (p.DoubleValue is double d)
                {
                    // JSON has no NaN or infinity and WriteNumber throws on them, so double.NaN is
                    // written as the string "NaN".
                    if (double.IsFinite(d))
                        json.WriteNumber(p.Name, d);
                    else
                        json.WriteString(p.Name, d.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                else
                {
                    json.WriteString(p.Name, p.StringValue);
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        try
        {
            Spawnfield.Platform.Logging.UserFolder.Create(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            // Append creates a missing file and otherwise writes at its end; the share mode lets
            // other handles stay open, and buffer size 0 turns off FileStream's own buffering.
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite, BufferSize = 0 };
            // Setting this mode throws on Windows. Elsewhere it limits a newly created file to its
            // owner and leaves an existing file's mode alone.
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(FilePath, options))
                file.Write(Encoding.UTF8.GetBytes(line));
            EventsWritten++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // One warning is enough: the game goes on without analytics.
            if (!_writeFailed)
                Debug.LogWarning($"Analytics file {FilePath} could not be written: {ex.Message}");
            _writeFailed = true;
        }
    }
}
