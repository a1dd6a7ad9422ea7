using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Storage;

/// <summary>The encrypted preference file of one installation.</summary>
public sealed class PreferenceStore : MemoryPreferenceStore
{
    public PreferenceStore(string dataDir, string? keyPath, LogState log)
    {
        DataDir = dataDir;
        KeyPath = keyPath;
        Log = log;
    }

    public string DataDir { get; }
    public string? KeyPath { get; }
    private LogState Log { get; }
}
