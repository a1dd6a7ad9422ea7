using System.Globalization;
using System.Text.Json;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Storage;

/// <summary>
/// A small JSON file of the player's options. Reading never throws: a missing file gives null, and a file that
/// cannot be read or parsed is moved aside (kept for a look, never overwritten) with one warning, and gives null
/// too, so the caller goes on with defaults. Writing is atomic: a temporary file beside it, flushed, then renamed
/// over it, so a crash leaves the old file or the new one, never half of either.
/// </summary>
public static class SettingsFile
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Choices are kept by name ("Borderless"), so the file reads as what it says.
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    public static T? Read<T>(string path, LogState? log, Timing.IWallClock? clock = null) where T : class
    {
        if (!File.Exists(path))
            return null;
        string fault;
        try
        {
            T? value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), s_json);
            if (value is not null)
                return value;
            fault = "it holds no settings";
        }
        catch (JsonException e)
        {
            fault = $"not valid JSON: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fault = e.Message;
        }
        log?.Write(LogType.Warning, $"Settings file {path} could not be read ({fault}) and {MoveAside(path, clock ?? new Timing.SystemWallClock())}; using the default settings.");
        return null;
    }

    /// <summary>Writes <paramref name="value"/> atomically; false (with one warning) when the folder cannot be written.</summary>
    public static bool Write<T>(string path, T value, LogState? log)
    {
        string full = Path.GetFullPath(path);
        string temp = full + ".tmp";
        try
        {
            if (Path.GetDirectoryName(full) is { } dir)
                Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, value, s_json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Write(LogType.Warning, $"Settings file {full} could not be written ({e.Message}); the change holds until the game closes.");
            return false;
        }
    }

    private static string MoveAside(string path, Timing.IWallClock clock)
    {
        string stem = $"{path}.corrupt-{clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        string target = stem;
        for (int n = 1; File.Exists(target); n++)
            target = $"{stem}-{n}";
        try
        {
            File.Move(path, target, overwrite: false);
            return $"was moved to {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be moved aside ({e.Message}), so the next save replaces it";
        }
    }
}
