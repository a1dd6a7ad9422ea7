using System.Globalization;

namespace Spawnfield.Platform.Storage;

/// <summary>Preferences kept only in memory: for tests and for runs that must leave no files behind.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Why progress cannot be saved at present, or null while saving works (always, in memory).</summary>
    public virtual string? SaveProblem => null;

    public int GetInt(string key, int defaultValue = 0)
        => TryGet(key, out string? s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => TryGet(key, out string? s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGet(key, out string? s) ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public bool HasKey(string key) => TryGet(key, out _);

    /// <summary>Every stored key, for tests that look at what changed.</summary>
    public IReadOnlyCollection<string> Keys => Values.Keys;

    public void DeleteKey(string key)
    {
        if (key is not null && Values.Remove(key))
            Changed();
    }

    public void DeleteAll()
    {
        if (Values.Count == 0)
            return;
        Values.Clear();
        Changed();
    }

    public virtual void Flush()
    {
    }

    /// <summary>Called after every change of the map; stores that persist mark themselves dirty here.</summary>
    protected virtual void Changed()
    {
    }

    // A null key from game code is a missing key, not a crash.
    private bool TryGet(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = null;
        return key is not null && Values.TryGetValue(key, out value);
    }

    private void Set(string key, string value)
    {
        if (key is null || (Values.TryGetValue(key, out string? old) && old == value))
            return;
        Values[key] = value;
        Changed();
    }
}
