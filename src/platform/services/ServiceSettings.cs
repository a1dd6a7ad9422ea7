using System.Text.Json;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Services;

/// <summary>Reads one top-level entry of the settings file; a missing or malformed file reads as no entry.</summary>
public static class ServiceSettings
{
    /// <summary>The entry <paramref name="name"/> of <paramref name="settingsFile"/>, cloned out of the document; null when absent.</summary>
    public static JsonElement? ReadEntry(string settingsFile, string name)
    {
        if (!File.Exists(settingsFile))
            return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(settingsFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out JsonElement entry))
                return entry.Clone();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"Settings file {settingsFile} could not be read: {ex.Message}");
        }
        return null;
    }

    public static JsonElement? ReadEntry(Folders folders, string name) => ReadEntry(folders.SettingsFile, name);
}
