using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Core;

/// <summary>What a runtime is built with. Tests pass fixed clocks, seeds and a temporary folder.</summary>
public sealed class RuntimeOptions
{
    public Folders Folders { get; init; } = Folders.FromEnvironment(null);
    public IInputSource? InputSource { get; init; }
    public IWallClock? WallClock { get; init; }
    public IRandomSource? Random { get; init; }
    public int? Seed { get; init; }
    public DeviceServices? Device { get; init; }
    public ILogSink? LogSink { get; init; }
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>Where the preference store's key lives; by default a user-only file beside the data.</summary>
    public string? PreferenceKeyPath { get; init; }
}

/// <summary>The folders the game keeps its files in, after the usual desktop conventions.</summary>
public sealed record Folders(string DataDir, string StateDir, string ConfigDir)
{
    private const string AppFolder = "spawnfield";

    /// <summary>The XDG folders with their fall-backs, or all three under <paramref name="dataDirOverride"/>.</summary>
    public static Folders FromEnvironment(string? dataDirOverride)
    {
        if (!string.IsNullOrEmpty(dataDirOverride))
        {
            string root = Path.GetFullPath(dataDirOverride);
            return new Folders(Path.Combine(root, "data"), Path.Combine(root, "state"), Path.Combine(root, "config"));
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Path.GetTempPath();
        return new Folders(
            Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(home, ".local", "share")), AppFolder),
            Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(home, ".local", "state")), AppFolder),
            Path.Combine(Xdg("XDG_CONFIG_HOME", Path.Combine(home, ".config")), AppFolder));
    }

    private static string Xdg(string variable, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(variable);
        // Relative values are invalid by the convention and are ignored.
        return !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : fallback;
    }

    public string SettingsFile => Path.Combine(ConfigDir, "settings.json");
}
