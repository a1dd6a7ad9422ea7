using System.Text.Json;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Hosting;

/// <summary>The summary of a run that --report writes at exit.</summary>
public sealed record RunReport(
    IReadOnlyList<string> scenesLoaded,
    int framesRun,
    double meanFrameMs,
    double worstFrameMs,
    int liveObjects,
    int warningsLogged,
    int errorsLogged)
{
    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    public static RunReport From(Runtime rt, int framesRun) => new(
        [.. rt.Scenes.LoadHistory],
        framesRun,
        Math.Round(rt.MeanFrameMs, 3),
        Math.Round(rt.WorstFrameMs, 3),
        rt.LiveObjectCount,
        rt.Log.WarningCount,
        rt.Log.ErrorCount);

    /// <summary>Writes the report; null when written, else why not (a full disk, a folder in the way), never an exception.</summary>
    public string? Write(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
                Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(this, s_json));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
