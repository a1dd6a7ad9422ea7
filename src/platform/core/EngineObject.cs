using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Spawnfield.Platform.Core;

/// <summary>
/// Base of everything the runtime owns (scene objects and their components). Destruction is deferred
/// to the end of the frame; <see cref="IsDestroyed"/> turns true as soon as it is requested.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; }

    public abstract string name { get; set; }

    /// <summary>True once the object has been destroyed, at the end of the frame in which destruction was requested.</summary>
    public bool IsDestroyed { get; internal set; }

    public static void Destroy(EngineObject? obj)
    {
        if (obj.Alive())
            Runtime.Require().RequestDestroy(obj);
    }

    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (!obj.Alive())
            return;
        if (delaySeconds <= 0f)
            Destroy(obj);
        else
            Runtime.Require().DestroyLater(obj, delaySeconds);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj.Alive())
            Runtime.Require().DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject target)
    {
        GameObject? go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go.Alive())
            Runtime.Require().Scenes.MarkPersistent(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Cloner.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject
        => Cloner.Instantiate(original, null, position, rotation);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>The first active and enabled component of type <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => Runtime.Require().FindFirst<T>();

    /// <summary>
    /// <see cref="FindObjectOfType{T}()"/> for a component there is one of and that is asked for every frame: the
    /// one in <paramref name="last"/> while it stays alive, active and in a scene of this thread's world, else a
    /// new search kept there. The search walks every object of the loaded scenes.
    /// </summary>
    public static T? FindObjectOfType<T>(ref T? last) where T : Component
    {
        Runtime runtime = Runtime.Require();
        if (last.Alive() && last.gameObject.activeInHierarchy && runtime.Scenes.IsLive(last.gameObject.scene))
            return last;
        return last = runtime.FindFirst<T>();
    }

    public static List<T> FindObjectsOfType<T>() where T : class => Runtime.Require().FindAll<T>();

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

/// <summary>Marks a private field as part of an object's saved state, copied when the object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
