namespace Spawnfield.Platform.UI;

/// <summary>
/// Built-in assets by path ("Ava/NAME" and the like), made on first load by the function registered for the path
/// or for a prefix of it, then kept. An unknown path loads null.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object?>> s_exact = new(StringComparer.Ordinal);
    private static readonly List<(string prefix, Func<string, object?> make)> s_prefixes = [];
    private static readonly Dictionary<string, object> s_cache = new(StringComparer.Ordinal);

    public static void Register<T>(string path, Func<T?> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (s_cache)
        {
            s_exact[path] = make;
            s_cache.Remove(path);
        }
    }

    /// <summary>Makes any path under <paramref name="prefix"/>; the function gets the rest of the path.</summary>
    public static void RegisterPrefix<T>(string prefix, Func<string, T?> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (s_cache)
        {
            s_prefixes.RemoveAll(p => p.prefix == prefix);
            s_prefixes.Add((prefix, make));
            s_prefixes.Sort(static (a, b) => b.prefix.Length.CompareTo(a.prefix.Length));
        }
    }

    public static bool IsRegistered(string path)
    {
        lock (s_cache)
            return s_exact.ContainsKey(path) || s_prefixes.Exists(p => path.StartsWith(p.prefix, StringComparison.Ordinal));
    }

    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path))
            return null;
        lock (s_cache)
        {
            if (s_cache.TryGetValue(path, out object? cached))
                return cached as T;
            object? made = null;
            if (s_exact.TryGetValue(path, out Func<object?>? make))
            {
                made = make();
            }
            else
            {
                foreach ((string prefix, Func<string, object?> mk) in s_prefixes)
                {
                    if (path.StartsWith(prefix, StringComparison.Ordinal))
                    {
                        made = mk(path[prefix.Length..]);
                        break;
                    }
                }
            }
            if (made is null)
                return null;
            s_cache[path] = made;
            return made as T;
        }
    }

    /// <summary>Forgets what was made, keeping the registrations.</summary>
    public static void UnloadUnusedAssets()
    {
        lock (s_cache)
            s_cache.Clear();
    }

    /// <summary>Forgets registrations and cache (tests).</summary>
    public static void Clear()
    {
        lock (s_cache)
        {
            s_exact.Clear();
            s_prefixes.Clear();
            s_cache.Clear();
        }
    }
}
