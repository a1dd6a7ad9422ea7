using System.Collections;
using Spawnfield.Game.Events;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// The game's button: shrinks while pressed, plays the tap sound, raises <see cref="onHold"/> at the press and
/// every 0.1 s while held, and <see cref="onClick"/> at the release, wherever the pointer is then. A button that is
/// not interactable still raises the hold, but neither shrinks, sounds nor clicks.
/// </summary>
public class ButtonBase : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    protected const float ZoomOutTime = 0.1f;
    protected const float ZoomInTime = 0.1f;
    private const float HoldRepeat = 0.1f;

    [SerializeField] protected float clickScale = 0.95f;
    public bool invokeOnce;
    public bool interactable = true;
    public UIEvent onClick = new();
    public UIEvent onHold = new();
    [SerializeField] private Vector3 originScale = Vector3.One;
    private bool invoked;
    public bool pointerDown;

    private Coroutine? _pressRoutine;

    protected override void Start() => originScale = transform.localScale;

    protected override void OnEnable() => invoked = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        InvokeRepeating(nameof(InvokeOnHold), 0f, HoldRepeat);
        pointerDown = true;
        if (interactable)
        {
            if (_pressRoutine is not null)
                StopCoroutine(_pressRoutine);
            _pressRoutine = StartCoroutine(StartClick());
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        CancelInvoke(nameof(InvokeOnHold));
        if (!pointerDown)
            return;
        if (interactable && (!invokeOnce || !invoked))
        {
            invoked = true;
            InvokeOnClick();
        }
        pointerDown = false;
        if (_pressRoutine is not null)
        {
            StopCoroutine(_pressRoutine);
            _pressRoutine = null;
        }
        transform.localScale = originScale;
    }

    private IEnumerator StartClick()
    {
        float t = 0f;
        SoundPlayer.instance?.Play(ConstantController.SFX_TAP_BUTTON);
        while (t < ZoomOutTime)
        {
            t += Time.deltaTime;
            transform.localScale = originScale + (((originScale * clickScale) - originScale) * MathF.Min(1f, t / ZoomOutTime));
            yield return null;
        }
    }

    /// <summary>Binds <paramref name="action"/> to the click once: with <paramref name="resetAll"/> every other listener goes first.</summary>
    public void AddListener(Action action, bool resetAll = false)
    {
        if (resetAll)
            onClick.RemoveAllListeners();
        else
            onClick.RemoveListener(action);
        onClick.AddListener(action);
    }

    public virtual void SetState(bool enable) => interactable = enable;

    public void ResetInvokeState() => invoked = false;

    public virtual void InvokeOnClick() => onClick.Invoke();

    public virtual void InvokeOnHold() => onHold.Invoke();
}
