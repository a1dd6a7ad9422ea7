using System.Globalization;

namespace Spawnfield.Platform.Storage;

/// <summary>Preferences kept only in memory: for tests and for runs that must leave no files behind.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out string? s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(key, out string? s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out string? s) ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key))
            Changed();
    }

    public void DeleteAll()
    {
        Values.Clear();
        Changed();
    }

    public virtual void Flush()
    {
    }

    protected virtual void Changed()
    {
    }

    private void Set(string key, string value)
    {
        if (Values.TryGetValue(key, out string? old) && old == value)
            return;
        Values[key] = value;
        Changed();
    }
}
