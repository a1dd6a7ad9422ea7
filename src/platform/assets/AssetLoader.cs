/*
 * Loads object templates by address and reports each load through a handle. LoadAssetAsync only
 * queues a handle with the frame it falls due; DeliverCompleted later takes the due handles, gets
 * each template from LoadNow and calls Finish, which stores the outcome and runs the callbacks.
 * LoadNow can also be called directly and shares the same store of built templates, so two loads
 * of one address get the same object while it is alive.
 */
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Assets;

public enum AsyncOperationStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>A load of an object template by address. Its completion arrives on the main thread in a later frame.</summary>
public sealed class AssetHandle : Timing.IYieldInstruction
{
    /// <summary>
    /// Holds only callbacks added before the load finished; Finish empties it.
    /// </summary>
    private Action<AssetHandle>? _completed;

    internal AssetHandle(string address) => this.address = address;

    public string address { get; }

    public AsyncOperationStatus Status { get; private set; }

    public bool IsDone => Status != AsyncOperationStatus.None;

    public GameObject? Result { get; private set; }

    /// <summary>Why a failed load failed.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Lets a coroutine yield the handle itself and resume once Finish has set a status, whether
    /// the load succeeded or failed.
    /// </summary>
    bool Timing.IYieldInstruction.keepWaiting => !IsDone;

    public event Action<AssetHandle> Completed
    {
        add
        {
            // A subscriber that comes after completion is called at once, inside the add, because
            // Finish will not run the list again.
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(GameObject? result, string? error)
    {
        // Result and Error go in before Status, since IsDone is read from Status and callbacks
        // expect the outcome to be in place. A null result counts as failed.
        Result = result;
        Error = error;
        Status = result is not null ? AsyncOperationStatus.Succeeded : AsyncOperationStatus.Failed;
        Action<AssetHandle>? callbacks = _completed;
        _completed = null;
        callbacks?.Invoke(this);
    }
}

/// <summary>
/// Object templates by address. Builders are registered under the addresses the game uses; a template is
/// built once, outside every scene, the first time it is loaded.
/// </summary>
public sealed class AssetLoader(Runtime runtime)
{
    private readonly Dictionary<string, Func<GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);
    private readonly List<(AssetHandle handle, int dueFrame)> _inFlight = [];

    /// <summary>Frames between a request and its completion.</summary>
    public int LatencyFrames { get; set; } = 2;

    public void Register(string address, Func<GameObject> builder) => _builders[address] = builder;

    public bool IsRegistered(string address) => _builders.ContainsKey(address);

    public IEnumerable<string> Addresses => _builders.Keys;

    public AssetHandle LoadAssetAsync(string address)
    {
        var handle = new AssetHandle(address);
        // The minimum of 1 keeps a completion out of the requesting frame: at frame 10 a latency
        // of 2 is due at 12, and 0 is due at 11. The address is not checked until delivery.
        _inFlight.Add((handle, runtime.Time.frameCount + Math.Max(1, LatencyFrames)));
        return handle;
    }

    /// <summary>The template at once, built if needed; null for an unknown address.</summary>
    public GameObject? LoadNow(string address)
    {
        // A template that has since been destroyed fails the Alive test and is built again over
        // its old entry.
        if (_built.TryGetValue(address, out GameObject? go) && go.Alive())
            return go;
        if (!_builders.TryGetValue(address, out Func<GameObject>? build))
            return null;
        go = runtime.Scenes.BuildTemplate(build);
        _built[address] = go;
        return go;
    }

    internal void DeliverCompleted()
    {
        if (_inFlight.Count == 0)
            return;
        int frame = runtime.Time.frameCount;
        // Due handles leave the queue before any callback runs, because a callback may request
        // another load and so add to _inFlight.
        var due = new List<AssetHandle>();
        // Walking backwards keeps RemoveAt from shifting entries not yet visited. With A and C due
        // and B not, this collects C, A, and the Reverse below restores request order.
        for (int i = _inFlight.Count - 1; i >= 0; i--)
        {
            if (_inFlight[i].dueFrame <= frame)
            {
                due.Add(_inFlight[i].handle);
                _inFlight.RemoveAt(i);
            }
        }
        due.Reverse();
        foreach (AssetHandle h in due)
        {
            GameObject? result = null;
            string? error = null;
            // A builder that throws turns into a failed handle carrying the message, and the loop
            // goes on.
            try
            {
                result = LoadNow(h.address);
                if (result is null)
                    error = $"InvalidKeyException: No Location found for Key={h.address}";
            }
            catch (Exception ex)
            {
                error = ex.Message;
            }
            // Callbacks run inside Finish, so one that throws is logged here and the remaining due
            // handles are still delivered.
            try
            {
                h.Finish(result, error);
            }
            catch (Exception ex)
            {
                Logging.Debug.LogException(ex);
            }
        }
    }
}

/// <summary>Address-based loading for components.</summary>
public static class Addressables
{
    public static AssetHandle LoadAssetAsync(string address) => Runtime.Require().Assets.LoadAssetAsync(address);
}
