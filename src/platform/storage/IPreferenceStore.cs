namespace Spawnfield.Platform.Storage;

/// <summary>
/// Typed preferences under string keys, kept as text. Reads of a missing or unreadable value return the
/// default; nothing here throws to callers.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes now; the runtime calls it once at the end of every frame.</summary>
    void Flush();

    /// <summary>Why progress cannot be saved at present (the player is told), or null while saving works.</summary>
    string? SaveProblem => null;
}
