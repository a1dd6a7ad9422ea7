namespace Spawnfield.Game.Events;

/// <summary>
/// The one instance of a game-wide service component, found on demand. A second instance removes its own
/// scene object when created; with <see cref="dontDestroyOnLoad"/> set the instance survives scene changes.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? instance;

    /// <summary>Whether the instance's scene object survives scene changes (scene data).</summary>
    public bool dontDestroyOnLoad;

    /// <summary>The instance, looked up in the loaded scenes when none is stored; null (with a warning) when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (!instance.Alive())
                instance = FindObjectOfType<T>();
            if (instance is null)
                Debug.LogWarning($"[SINGLETON] The class {typeof(T).Name} could not be found in the scene!");
            return instance;
        }
    }

    /// <summary>Forgets the stored instance; only tests call this, between worlds.</summary>
    internal static void ResetForTests() => instance = null;

    protected override void Awake()
    {
        if (!instance.Alive())
        {
            if (dontDestroyOnLoad)
                DontDestroyOnLoad(gameObject);
            instance = (T)this;
        }
        else if (instance != this)
        {
            Debug.LogWarning($"[SINGLETON] There is more than one instance of class {typeof(T).Name} in the scene!");
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy() => instance = null;
}
