using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Progress;

/// <summary>
/// Boolean preferences. The store keeps integers, floats and text; a flag is kept as the integer 1 or 0, so
/// any non-zero value reads as true.
/// </summary>
public static class PrefBool
{
    public static bool Get(string key, bool defaultValue = false) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) != 0;

    public static void Set(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);
}
