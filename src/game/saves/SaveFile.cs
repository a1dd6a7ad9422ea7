/*
 * Turns a SceneSave into the bytes of a save file and back. Encode puts the scene in canonical
 * form, writes it as JSON and sets a header with the digest of those bytes in front. Decode works
 * in stages: header, version, digest, then Read, which builds the records. A failed check ends in
 * SaveRefusedException, whose message SceneSaves.Load shows to the player. The property names and
 * shapes Encode writes must match what Read looks up.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Spawnfield.Game.Events;

namespace Spawnfield.Game.Saves;

/// <summary>Why a save file was refused; the message is the one the player reads.</summary>
public sealed class SaveRefusedException(string message) : Exception(message);

/// <summary>
/// The scene file: one header line "spawnfield-save VERSION SHA256" and the scene as JSON after it. The digest
/// covers the JSON, so a file cut short or with a changed byte is refused whole rather than half loaded.
/// </summary>
public static class SaveFile
{
    public const string Magic = "spawnfield-save";
    /// <summary>
    /// Raise it when the JSON layout changes. Decode refuses higher numbers but hands lower ones to
    /// the same Read, which must then cope with them.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// SceneSaves also shows this text when a file cannot be read from disk or names a map it will
    /// not load.
    /// </summary>
    public const string Damaged = "This save is damaged and cannot be loaded";
    public const string Newer = "This save was made by a newer version of the game";
    public const string NotASave = "This is not a Spawnfield save";

    public static byte[] Encode(SceneSave save)
    {
        SceneSave scene = save.Canonical();
        using var body = new MemoryStream();
        using (var w = new Utf8JsonWriter(body, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("map", scene.Map);
            w.WriteNumber("enmity", scene.Enmity);
            w.WriteStartObject("player");
            WriteVector(w, "position", scene.Player.Position);
            w.WriteNumber("yaw", scene.Player.Yaw);
            w.WriteNumber("health", scene.Player.Health);
            w.WriteString("weapon", scene.Player.Weapon);
            w.WriteNumber("magazine", scene.Player.Magazine);
            w.WriteEndObject();
            w.WriteStartArray("objects");
            foreach (SavedObject o in scene.Objects)
            {
                w.WriteStartObject();
                // The kind is stored by name, so renumbering the enum leaves existing files
                // readable, but renaming a member makes Read refuse them.
                w.WriteString("kind", o.Kind.ToString());
                w.WriteNumber("id", o.Id);
                w.WriteString("side", o.Side);
                WriteVector(w, "position", o.Position);
                WriteVector(w, "rotation", o.Rotation);
                WriteVector(w, "scale", o.Scale);
                w.WriteNumber("health", o.Health);
                w.WriteNumber("maxHealth", o.MaxHealth);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Taken only after the writer is disposed, because it buffers and the last part reaches
        // the stream on dispose.
        byte[] json = body.ToArray();
        string header = string.Create(CultureInfo.InvariantCulture, $"{Magic} {Version} {Convert.ToHexStringLower(SHA256.HashData(json))}\n");
        return [.. Encoding.ASCII.GetBytes(header), .. json];
    }

    /// <summary>The scene in <paramref name="file"/>; throws <see cref="SaveRefusedException"/> for anything it cannot trust.</summary>
    public static SceneSave Decode(ReadOnlySpan<byte> file)
    {
        int newline = file.IndexOf((byte)'\n');
        // Encode's header has 82 characters before the newline, well under 200. A file cut inside
        // the header still starts with Magic and counts as damaged; other content is not a save.
        if (newline < 0 || newline > 200)
            throw new SaveRefusedException(file.StartsWith(Encoding.ASCII.GetBytes(Magic)) ? Damaged : NotASave);
        string[] header = Encoding.ASCII.GetString(file[..newline]).Split(' ');
        if (header.Length != 3 || header[0] != Magic)
            throw new SaveRefusedException(header.Length > 0 && header[0] == Magic ? Damaged : NotASave);
        // NumberStyles.None takes digits only, so "+1" counts as damaged, as does 0 or a number
        // too large for int.
        if (!int.TryParse(header[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version < 1)
            throw new SaveRefusedException(Damaged);
        // Tested before the digest and the JSON, so a newer file gets the fitting message even if
        // its layout differs.
        if (version > Version)
            throw new SaveRefusedException(Newer);
        ReadOnlySpan<byte> json = file[(newline + 1)..];
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(json)), header[2], StringComparison.Ordinal))
            throw new SaveRefusedException(Damaged);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray());
            return Read(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // Read and its helpers must fail with one of these four exception types, because
            // SceneSaves.Load catches only SaveRefusedException around Decode.
            throw new SaveRefusedException(Damaged);
        }
    }

    private static SceneSave Read(JsonElement root)
    {
        JsonElement p = root.GetProperty("player");
        var player = new SavedPlayer(Vector(p, "position"), Number(p, "yaw"), Number(p, "health"), p.GetProperty("weapon").GetString() ?? string.Empty, p.GetProperty("magazine").GetInt32());
        List<SavedObject> objects = [];
        foreach (JsonElement o in root.GetProperty("objects").EnumerateArray())
        {
            // TryParse also accepts a number as text, even one with no member behind it; IsDefined
            // turns that away.
            if (!Enum.TryParse(o.GetProperty("kind").GetString(), out SpawmType kind) || !Enum.IsDefined(kind))
                throw new FormatException("unknown kind");
            objects.Add(new SavedObject(kind, o.GetProperty("id").GetInt32(), o.GetProperty("side").GetString() ?? string.Empty,
                Vector(o, "position"), Vector(o, "rotation"), Vector(o, "scale"), Number(o, "health"), Number(o, "maxHealth")));
        }
        return new SceneSave(root.GetProperty("map").GetString() ?? string.Empty, player, root.GetProperty("enmity").GetInt32(), objects);
    }

    private static float Number(JsonElement e, string name)
    {
        // A number too large for float, such as 1e39, can come back as infinity instead of
        // failing, so the result is tested.
        float v = e.GetProperty(name).GetSingle();
        return float.IsFinite(v) ? v : throw new FormatException(name);
    }

    private static Vector3 Vector(JsonElement e, string name)
    {
        JsonElement v = e.GetProperty(name);
        if (v.GetArrayLength() != 3)
            throw new FormatException(name);
        // Read by position as X, Y, Z, the order WriteVector writes.
        Vector3 result = new(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
        return float.IsFinite(result.X) && float.IsFinite(result.Y) && float.IsFinite(result.Z) ? result : throw new FormatException(name);
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }
}
