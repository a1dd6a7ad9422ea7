/*
 * Clones an object hierarchy in two passes. CloneTree first builds the objects with freshly
 * constructed components and records each original and its copy in a CloneMap. CopyComponents then
 * walks the originals again and fills in the saved fields, sending each value through the map so
 * that references inside the hierarchy lead to the copies while outside ones stay. The passes
 * can't be merged, because a field may refer to an object further down the tree that has no copy
 * yet. Both run inside one Lifecycle.Suspend scope.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Spawnfield.Platform.Core;

/// <summary>Maps each object of a cloned hierarchy to its copy, so references inside the hierarchy follow the clone.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Keys match by identity, so two originals that compare equal still keep separate copies.
    /// </summary>
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it belongs to the cloned hierarchy, else the original itself.</summary>
    public T Remap<T>(T original) where T : EngineObject
        => _map.TryGetValue(original, out EngineObject? copy) ? (T)copy : original;

    /// <summary>
    /// The caller starts at depth 0 and each nested container adds one. Whatever is returned
    /// unchanged is shared by original and clone.
    /// </summary>
    internal object? RemapValue(object? value, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return _map.TryGetValue(eo, out EngineObject? copy) ? copy : eo;
            case string:
                return value;
        }
        Type t = value.GetType();
        // The depth limit ends cycles: a serializable object that refers to itself is copied at
        // depths 0 to 8, and the reference met at depth 9 stays on the original. Structs are
        // returned whole, without looking at their fields.
        if (t.IsValueType || depth > 8 || value is Delegate)
            return value;
        if (value is Array arr && arr.Rank == 1)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++)
                copy.SetValue(RemapValue(arr.GetValue(i), depth + 1), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            // The count is passed as the constructor's capacity, so the list starts empty and is
            // filled with Add.
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (object? item in src)
                copy.Add(RemapValue(item, depth + 1));
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsGenericType)
        {
            // The shallow copy carries over all fields; only the saved ones are then remapped, so
            // references in the others stay shared.
            object copy = Cloner.ShallowCopy(value);
            foreach (FieldInfo f in Cloner.SavedFields(t))
                f.SetValue(copy, RemapValue(f.GetValue(value), depth + 1));
            return copy;
        }
        return value;
    }
}

/// <summary>
/// Copies object hierarchies the way a saved template is instantiated: the same objects, names, tags, layers
/// and active flags; each component built fresh and given the saved fields of its original (public fields,
/// fields marked <see cref="SerializeFieldAttribute"/>, and public read-write auto-properties).
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = [];
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection.
    /// </summary>
    private static readonly MethodInfo s_memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated", nameof(original)),
        };
        Runtime rt = Runtime.Require();
        var map = new CloneMap();
        GameObject root;
        using (rt.Lifecycle.Suspend())
        {
            root = CloneTree(source, parent, map, isRoot: true);
            // Set after CloneTree has parented the root and copied its local values, which would
            // otherwise overwrite it.
            if (position is { } p)
                root.transform.position = p;
            if (rotation is { } r)
                root.transform.rotation = r;
            CopyComponents(source, map);
        }
        // For a component the whole object was cloned, and the map gives the matching component on
        // the clone.
        return original is GameObject ? (T)(EngineObject)root : map.Remap(original);
    }

    /// <summary>A clone whose root starts inactive, so nothing of it runs until it is activated.</summary>
    public static GameObject InstantiateInactive(GameObject original, Transform? parent)
    {
        Runtime rt = Runtime.Require();
        var map = new CloneMap();
        GameObject root;
        using (rt.Lifecycle.Suspend())
        {
            root = CloneTree(original, parent, map, isRoot: true);
            root.SetActive(false);
            CopyComponents(original, map);
        }
        return root;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, CloneMap map, bool isRoot)
    {
        var go = new GameObject(isRoot ? src.name + "(Clone)" : src.name)
        {
            tag = src.tag,
            layer = src.layer,
        };
        if (!src.activeSelf)
            go.SetActive(false);
        map.Add(src, go);
        map.Add(src.transform, go.transform);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        // Local values are written after parenting, so they apply relative to the new parent.
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        foreach (Component c in src.components)
        {
            // The new object already has its transform, mapped above.
            if (c is Transform || c.IsDestroyed)
                continue;
            // Needs a parameterless constructor, which may be private. Fields that aren't saved
            // keep what it gives them.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // The enabled setter would notify the lifecycle; this only sets the flag, before the
            // component is attached.
            if (c is Behaviour b && !b.enabled)
                ((Behaviour)copy).SetEnabledSilently(false);
            go.AddComponent(copy);
            map.Add(c, copy);
        }
        foreach (Transform child in src.transform.children)
            CloneTree(child.gameObject, go.transform, map, isRoot: false);
        return go;
    }

    /// <summary>
    /// Must skip the same components as CloneTree: Remap returns an unmapped component itself, so
    /// the copy would be the original.
    /// </summary>
    private static void CopyComponents(GameObject src, CloneMap map)
    {
        foreach (Component c in src.components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            Component copy = map.Remap(c);
            foreach (FieldInfo f in SavedFields(c.GetType()))
                f.SetValue(copy, map.RemapValue(f.GetValue(c), 0));
            // Runs last, so overrides see the saved fields already filled in.
            copy.CopyFrom(c, map);
        }
        foreach (Transform child in src.transform.children)
            CopyComponents(child.gameObject, map);
    }

    internal static object ShallowCopy(object value) => s_memberwiseClone.Invoke(value, null)!;

    /// <summary>
    /// Returns the cached array itself, so callers must not change it.
    /// </summary>
    internal static FieldInfo[] SavedFields(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out FieldInfo[]? cached))
                return cached;
            var list = new List<FieldInfo>();
            // Goes up class by class because reflection on a derived type doesn't return private
            // fields of its bases.
            for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Read-only fields drop out even when public, and so do the backing fields of
                    // get-only properties.
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false))
                        continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false) || IsPublicAutoProperty(t, f))
                        list.Add(f);
                }
            }
            cached = [.. list];
            s_fields[type] = cached;
            return cached;
        }
    }

    private static bool IsPublicAutoProperty(Type declaring, FieldInfo f)
    {
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
            return false;
        // "<Speed>k__BackingField" has '>' at index 6, so the range 1..6 gives "Speed".
        string prop = f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)];
        PropertyInfo? p = declaring.GetProperty(prop, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p is { CanRead: true, CanWrite: true } && p.SetMethod!.IsPublic;
    }
}
