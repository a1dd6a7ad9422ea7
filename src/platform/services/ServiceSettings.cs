using System.Text.Json;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Services;

/// <summary>
/// The settings file, read once per world and checked like the catalogues: a malformed file, an entry nobody
/// reads (a misspelt name) or an entry of the wrong kind is a warning that names the file and the entry, and
/// what is wrong is ignored so that the defaults hold. Entries are read from the copy taken at the first use.
/// </summary>
public static class ServiceSettings
{
    /// <summary>Every top-level entry the settings file may hold, with the kind of value each takes.</summary>
    public static readonly IReadOnlyDictionary<string, JsonValueKind> Entries = new Dictionary<string, JsonValueKind>(StringComparer.Ordinal)
    {
        ["ads"] = JsonValueKind.Object,
        ["remoteConfig"] = JsonValueKind.String,
        ["storeUrl"] = JsonValueKind.String,
        // Seconds of play between two asks for the break offer.
        ["breakCheckSeconds"] = JsonValueKind.Number,
        // False leaves a new player's tutorial and start offer out, for runs that look at play itself.
        ["firstPlayOffers"] = JsonValueKind.True,
    };

    /// <summary>A settings file is a few lines; anything this large is not one.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly PerRuntime<Document> s_documents = new(rt => Document.Read(rt.Options.Folders.SettingsFile));

    /// <summary>The checked entries of one settings file.</summary>
    internal sealed class Document
    {
        private readonly Dictionary<string, JsonElement> _entries = new(StringComparer.Ordinal);

        private Document(string path) => Path = path;

        public string Path { get; }

        /// <summary>Derived settings made once from this copy, so that their warnings are said once too.</summary>
        public Dictionary<Type, object> Derived { get; } = [];

        public JsonElement? Entry(string name) => _entries.TryGetValue(name, out JsonElement e) ? e : null;

        public static Document Read(string path)
        {
            var doc = new Document(path);
            if (!File.Exists(path))
                return doc;
            try
            {
                if (new FileInfo(path).Length > MaxBytes)
                {
                    Debug.LogWarning($"Settings file {path} is larger than {MaxBytes} bytes and is not read; every setting keeps its default.");
                    return doc;
                }
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using JsonDocument json = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (json.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Debug.LogWarning($"Settings file {path} is not a JSON object; every setting keeps its default.");
                    return doc;
                }
                foreach (JsonProperty p in json.RootElement.EnumerateObject())
                {
                    if (!Entries.TryGetValue(p.Name, out JsonValueKind kind))
                        Debug.LogWarning($"Settings file {path}: \"{p.Name}\" is not a setting and is ignored (the settings are {string.Join(", ", Entries.Keys)}).");
                    else if (!SameKind(p.Value.ValueKind, kind))
                        Debug.LogWarning($"Settings file {path}: \"{p.Name}\" must be {Describe(kind)}, not {Describe(p.Value.ValueKind)}; its default is kept.");
                    else
                        doc._entries[p.Name] = p.Value.Clone();
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                Debug.LogWarning($"Settings file {path} could not be read: {ex.Message}; every setting keeps its default.");
            }
            return doc;
        }
    }

    /// <summary>True and false are one kind of value, a switch.</summary>
    private static bool SameKind(JsonValueKind value, JsonValueKind expected)
        => value == expected || (value is JsonValueKind.True or JsonValueKind.False && expected is JsonValueKind.True or JsonValueKind.False);

    internal static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "a value",
    };

    /// <summary>The running world's copy of <paramref name="settingsFile"/>, or a fresh reading of another file.</summary>
    internal static Document For(string settingsFile)
    {
        if (Runtime.Current is { } rt && string.Equals(Path.GetFullPath(rt.Options.Folders.SettingsFile), Path.GetFullPath(settingsFile), StringComparison.Ordinal))
            return s_documents.For(rt);
        return Document.Read(settingsFile);
    }

    /// <summary>The entry <paramref name="name"/> of <paramref name="settingsFile"/>; null when absent or not of its kind.</summary>
    public static JsonElement? ReadEntry(string settingsFile, string name) => For(settingsFile).Entry(name);

    public static JsonElement? ReadEntry(Folders folders, string name) => ReadEntry(folders.SettingsFile, name);

    /// <summary>A value made once from the world's copy of the settings (the checked ad settings, say).</summary>
    public static T Derive<T>(Folders folders, string entry, Func<string, JsonElement?, T> make) where T : class
    {
        Document doc = For(folders.SettingsFile);
        if (doc.Derived.TryGetValue(typeof(T), out object? made))
            return (T)made;
        T value = make(doc.Path, doc.Entry(entry));
        doc.Derived[typeof(T)] = value;
        return value;
    }
}
