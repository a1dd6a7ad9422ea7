/*
 * Turns the JSON text of one catalogue file into objects by reflection, driven by the public
 * fields of the target class. Read parses the text and hands the root to ReadObject, which calls
 * ReadValue for each property; ReadValue calls back into ReadObject for nested classes and into
 * itself for list items. The path grows along the way, so a fault can name the exact field.
 * Optional fields that were left out are remembered in the reader, so the same instance must be
 * asked with WasAbsent after the read.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Spawnfield.Game.Progress;

namespace Spawnfield.Game.Content;

/// <summary>A catalogue file that cannot be used; the message names the file and the field.</summary>
public sealed class CatalogueException(string message) : Exception(message);

/// <summary>
/// Binds one catalogue file onto the catalogue classes, strictly: every public field is required unless marked
/// optional, unknown and repeated fields are refused, numbers, text, enum names, colours and vectors must be
/// exactly that, and a look's props are words of the look vocabulary. The first fault ends the read with one
/// message.
/// </summary>
internal sealed class CatalogueReader(string fileLabel)
{
    /// <summary>
    /// Shared by all readers and guarded by a lock on itself in FieldsOf.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = [];
    private static readonly System.Buffers.SearchValues<char> s_hexDigits =
        System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");
    /// <summary>
    /// Comments are allowed in the files; trailing commas are still refused, as the parser does by
    /// default.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip };
    /// <summary>
    /// Pairs of an object and the name of an optional field its JSON left out, filled by
    /// ReadObject.
    /// </summary>
    private readonly HashSet<(object owner, string field)> _absent = new(new OwnerComparer());

    public string FileLabel { get; } = fileLabel;

    public T Read<T>(string json) where T : class, new()
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException ex)
        {
            throw new CatalogueException($"{FileLabel}: not valid JSON (line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1})");
        }
        // The document can be released on return, because the result holds values copied out of it
        // and no JsonElement.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new CatalogueException($"{FileLabel}: the file must hold one JSON object");
            // The empty path makes top-level fields appear by their bare name, without a leading
            // dot.
            return (T)ReadObject(doc.RootElement, typeof(T), string.Empty);
        }
    }

    /// <summary>Whether an optional field was left out of the file, so it can take a fallback.</summary>
    public bool WasAbsent(object owner, string field) => _absent.Contains((owner, field));

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in a throw expression.
    /// </summary>
    public CatalogueException Fault(string path, string problem) => new($"{FileLabel}: field \"{path}\" {problem}");

    /// <summary>
    /// Fills the object from the JSON, then looks for fields the JSON did not mention, and last
    /// checks a look's prop. The type needs a public constructor without parameters.
    /// </summary>
    private object ReadObject(JsonElement element, Type type, string path)
    {
        object target = Activator.CreateInstance(type)!;
        FieldInfo[] fields = FieldsOf(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string childPath = Join(path, property.Name);
            // The match is case-sensitive: "price" does not fill a field called Price.
            FieldInfo? field = Array.Find(fields, f => f.Name == property.Name);
            if (field is null)
                throw Fault(childPath, "is not a field of " + Describe(type));
            // The JSON parser lets repeated names through, and without this test the last value
            // would silently win.
            if (!seen.Add(property.Name))
                throw Fault(childPath, "appears twice");
            field.SetValue(target, ReadValue(property.Value, field.FieldType, childPath));
        }
        foreach (FieldInfo field in fields)
        {
            if (seen.Contains(field.Name))
                continue;
            // An absent optional field keeps the value its constructor or initialiser gave it,
            // until a caller chooses a fallback.
            if (field.IsDefined(typeof(CatalogueOptionalAttribute)))
                _absent.Add((target, field.Name));
            else
                throw Fault(Join(path, field.Name), "is missing");
        }
        // Has to wait until the fields are filled, since it reads the finished Prop.
        if (target is Look look && LookVocabulary.UnknownPropWord(look.Prop) is { } unknown)
            throw Fault(Join(path, nameof(Look.Prop)), $"uses \"{unknown}\", which is not a prop word (see {nameof(LookVocabulary)})");
        return target;
    }

    /// <summary>
    /// Chooses the rule by the declared type of the field, not by what the JSON holds. A JSON null
    /// fits none of the branches and is refused, so an optional field has to be left out, not set
    /// to null.
    /// </summary>
    private object ReadValue(JsonElement e, Type type, string path)
    {
        if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 2.5 and for 3000000000, which does not fit an int.
            if (e.ValueKind != JsonValueKind.Number)
                throw Fault(path, "must be a number");
            return e.TryGetInt32(out int i) ? i : throw Fault(path, "must be a whole number");
        }
        if (type == typeof(float))
        {
            // A number such as 1e39 can be read as infinity, which the finite test turns into a
            // fault.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f))
                throw Fault(path, "must be a number");
            return f;
        }
        // Must come before the IsClass branch, because string is a class too. Empty text is
        // accepted here and refused where a name is needed.
        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fault(path, "must be text");
        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fault(path, "must be true or false"),
            };
        }
        if (type.IsEnum)
            return ReadEnum(e, type, path);
        if (type == typeof(Color))
        {
            // The shape is tested before Color.TryParse, so the accepted spellings are just the
            // two named in the message.
            if (e.ValueKind != JsonValueKind.String || !IsHexColour(e.GetString()!) || !Color.TryParse(e.GetString()!, out Color c))
                throw Fault(path, "must be a colour written \"#RRGGBB\" or \"#RRGGBBAA\"");
            return c;
        }
        if (type == typeof(Vector3))
            return ReadVector(e, path);
        // Must also come before the IsClass branch, or a list would be expected to be a JSON
        // object.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind != JsonValueKind.Array)
                throw Fault(path, "must be a list");
            Type itemType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int index = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                // The index goes into the path, so the second item of WeaponList is WeaponList[1].
                list.Add(ReadValue(item, itemType, $"{path}[{index}]"));
                index++;
            }
            return list;
        }
        if (type.IsClass)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Fault(path, "must be an object (" + Describe(type) + ")");
            return ReadObject(e, type, path);
        }
        // Reached when a catalogue class declares a field type with no branch above. That is a
        // programming mistake, so it is not a CatalogueException and Catalogues.TryLoad lets it
        // through.
        throw new InvalidOperationException($"catalogue fields of type {type.Name} are not supported");
    }

    private object ReadEnum(JsonElement e, Type type, string path)
    {
        string[] names = Enum.GetNames(type);
        string choices = string.Join(", ", names);
        if (e.ValueKind != JsonValueKind.String)
            throw Fault(path, $"must be the name of a {type.Name}: {choices}");
        string text = e.GetString()!;
        // Exact names only: numbers and other spellings would hide typos.
        if (Array.IndexOf(names, text) < 0)
            throw Fault(path, $"must be one of {choices} (not \"{text}\")");
        return Enum.Parse(type, text);
    }

    private Vector3 ReadVector(JsonElement e, string path)
    {
        // Requiring exactly three items also keeps the index into the buffer below in range.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            throw Fault(path, "must be a list of 3 numbers");
        Span<float> v = stackalloc float[3];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out v[i]) || !float.IsFinite(v[i]))
                throw Fault(path, "must be a list of 3 numbers");
            i++;
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// One '#' plus six or eight hex digits gives the lengths 7 and 9.
    /// </summary>
    private static bool IsHexColour(string text)
        => text.Length is 7 or 9 && text[0] == '#' && text.AsSpan(1).IndexOfAnyExcept(s_hexDigits) < 0;

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// Puts the outer class before a nested one, as in WeaponData.Weapon.
    /// </summary>
    private static string Describe(Type type)
        => type.DeclaringType is { } outer ? outer.Name + "." + type.Name : type.Name;

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (!s_fields.TryGetValue(type, out FieldInfo[]? fields))
            {
                // Readonly and static fields are not part of the file format: naming one in the
                // JSON is an unknown field, and leaving it out is no fault.
                fields = Array.FindAll(type.GetFields(BindingFlags.Public | BindingFlags.Instance), f => !f.IsInitOnly);
                s_fields[type] = fields;
            }
            return fields;
        }
    }

    /// <summary>
    /// Compares owners by identity, so two entries with equal contents keep separate absence
    /// records.
    /// </summary>
    private sealed class OwnerComparer : IEqualityComparer<(object owner, string field)>
    {
        public bool Equals((object owner, string field) x, (object owner, string field) y)
            => ReferenceEquals(x.owner, y.owner) && x.field == y.field;

        /// <summary>
        /// The identity hash does not depend on the owner's contents, so a record is still found
        /// after fallbacks have been written into the object.
        /// </summary>
        public int GetHashCode((object owner, string field) obj)
            => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj.owner), obj.field);
    }
}
