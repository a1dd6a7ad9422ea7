using System.Collections;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Core;

/// <summary>
/// A component with a life cycle. The runtime calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (after the whole scene or clone it belongs to is built);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and active;</item>
/// <item><see cref="Start"/> once, before its first fixed step or frame update, while enabled;</item>
/// <item><see cref="FixedUpdate"/> for every fixed step the scaled clock owes (at most 8 a frame), each followed by the physics step and its trigger and collision calls;</item>
/// <item><see cref="Update"/> once a frame, then its routines and delayed calls, then tweens, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated; deactivating the object also stops its routines;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it was destroyed, if <see cref="Awake"/> ran.</item>
/// </list>
/// A disabled behaviour gets no updates but its routines and delayed calls go on; lists the runtime is walking
/// are never changed under the walk: objects created meanwhile join at the next phase.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledState;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Runtime.Require().Lifecycle.EnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledState;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Runs the routine's first step at once; later steps follow its waits.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Require().Routines.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine in a handle this behaviour got from an earlier start, once that one has finished and left
    /// the schedule; otherwise in a new handle. A routine object run again and again this way allocates nothing.
    /// Whoever still holds the old handle sees it running again.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? reuse)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Require().Routines.Start(this, routine, reuse);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null)
            Runtime.Require().Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => Runtime.Require().Routines.StopIterator(this, routine);

    public void StopAllCoroutines() => Runtime.Require().Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="time"/> game seconds.</summary>
    public void Invoke(string methodName, float time) => Runtime.Require().Invokes.Add(this, methodName, time, 0f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(repeatRate), "repeat rate must be positive");
        Runtime.Require().Invokes.Add(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => Runtime.Require().Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Runtime.Require().Invokes.Cancel(this, methodName);

    public bool IsInvoking() => Runtime.Require().Invokes.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => Runtime.Require().Invokes.IsInvoking(this, methodName);
}
