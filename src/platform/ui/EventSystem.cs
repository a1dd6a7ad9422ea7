using System.Numerics;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.UI;

/// <summary>
/// Turns the frame's pointers into interface events, right after input is read. Each pointer hits the topmost
/// graphic under it that takes hits (see <see cref="Graphic.Raycast"/>); events go to the handler components of
/// the hit object, or of its nearest ancestor that has one, the way events bubble in common interface systems.
/// Presses and releases go to the object that took the press; a click follows a release over that same object;
/// a drag begins once the pointer moved <see cref="pixelDragThreshold"/> pixels from the press and then reports
/// every frame's movement; a drag that starts on another object than the press cancels the press (pointer up,
/// no click). Touches are processed by finger id when there are any this frame; otherwise mouse button 0 is
/// pointer -1, and a press and release of it in the same frame (a click quicker than a frame) are a click. A host that sends finger 0 as the mouse therefore gives one pointer, never two.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    public const int MousePointerId = -1;

    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<int> _ended = [];
    private Runtime? _runtime;

    public int Order => 0;

    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>Whether pointers are dispatched at all.</summary>
    public bool sendNavigationEvents { get; set; } = true;

    public static EventSystem? current => Runtime.Current?.GetSystem<EventSystem>();

    /// <summary>The world's event system, added when missing.</summary>
    public static EventSystem Install(Runtime runtime)
    {
        EventSystem? es = runtime.GetSystem<EventSystem>();
        if (es is null)
        {
            es = new EventSystem();
            runtime.AddSystem(es);
        }
        es._runtime = runtime;
        return es;
    }

    public GameObject? currentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;

    /// <summary>Whether the mouse or any finger is over an interface element that takes hits.</summary>
    public bool IsPointerOverGameObject()
    {
        foreach (PointerEventData p in _pointers.Values)
        {
            if (p.pointerEnter.Alive())
                return true;
        }
        return false;
    }

    public bool IsPointerOverGameObject(int pointerId) => _pointers.TryGetValue(pointerId, out PointerEventData? p) && p.pointerEnter.Alive();

    /// <summary>The pointer's state, when it was seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>The topmost graphic under a screen point that takes hits.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        Runtime? rt = _runtime ?? Runtime.Current;
        if (rt is null)
            return default;
        IReadOnlyList<Graphic> list = CanvasUpdateSystem.For(rt).graphics;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Graphic g = list[i];
            if (g.Alive() && g.Raycast(screenPoint))
                return new RaycastResult(g.gameObject, g, screenPoint);
        }
        return new RaycastResult(null, null, screenPoint);
    }

    /// <summary>Every graphic under a screen point that takes hits, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Runtime? rt = _runtime ?? Runtime.Current;
        if (rt is null)
            return;
        IReadOnlyList<Graphic> list = CanvasUpdateSystem.For(rt).graphics;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Graphic g = list[i];
            if (g.Alive() && g.Raycast(screenPoint))
                results.Add(new RaycastResult(g.gameObject, g, screenPoint));
        }
    }

    void IFrameSystem.AfterInput()
    {
        Runtime? rt = _runtime ?? Runtime.Current;
        if (rt is null || !sendNavigationEvents)
            return;
        _runtime = rt;
        CanvasUpdateSystem.For(rt).Rebuild();
        InputState input = rt.Input;
        float now = rt.Time.unscaledTime;
        if (input.touchCount > 0)
        {
            if (_pointers.TryGetValue(MousePointerId, out PointerEventData? mouse) && mouse.isPressed)
                Process(mouse, mouse.position, pressed: false, released: true, now);
            foreach (Touch t in input.touches)
            {
                PointerEventData p = Get(t.fingerId);
                bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
                Process(p, t.position, pressed: t.phase == TouchPhase.Began, released: ended, now);
                if (ended)
                    _ended.Add(t.fingerId);
            }
        }
        else
        {
            PointerEventData mouse = Get(MousePointerId);
            // A captured cursor is the player's view, not a pointer: its buttons are the game's.
            bool free = !input.cursorLocked;
            bool down = free && input.GetMouseButtonDown(0);
            // A click quicker than a frame is down and up at once: a press and then a release.
            Process(mouse, input.mousePosition, down, (!free || input.GetMouseButtonUp(0)) && (mouse.isPressed || down), now);
            // A finger that vanished without an end phase must not stay pressed.
            foreach ((int id, PointerEventData p) in _pointers)
            {
                if (id != MousePointerId)
                {
                    if (p.isPressed)
                        Process(p, p.position, pressed: false, released: true, now);
                    _ended.Add(id);
                }
            }
        }
        foreach (int id in _ended)
        {
            if (_pointers.Remove(id, out PointerEventData? gone))
                Exit(gone);
        }
        _ended.Clear();
    }

    private PointerEventData Get(int id)
    {
        if (!_pointers.TryGetValue(id, out PointerEventData? p))
        {
            p = new PointerEventData { pointerId = id };
            _pointers[id] = p;
        }
        return p;
    }

    private void Process(PointerEventData p, Vector2 position, bool pressed, bool released, float now)
    {
        p.Reset();
        p.delta = pressed ? Vector2.Zero : position - p.position;
        p.position = position;
        RaycastResult hit = Raycast(position);
        p.pointerCurrentRaycast = hit;
        GameObject? over = hit.gameObject;
        Hover(p, over);

        if (pressed)
            Press(p, hit, now);
        if (released)
        {
            Release(p, over);
            return;
        }
        if (p.isPressed)
            Drag(p);
    }

    private static void Press(PointerEventData p, RaycastResult hit, float now)
    {
        GameObject? over = hit.gameObject;
        p.isPressed = true;
        p.eligibleForClick = true;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = hit;
        p.rawPointerPress = over;
        GameObject? pressed = ExecuteHierarchy<IPointerDownHandler>(over, p, static (h, e) => h.OnPointerDown(e));
        pressed ??= GetEventHandler<IPointerClickHandler>(over);
        if (pressed is not null && pressed == p.pointerPress && now - p.clickTime < 0.3f)
            p.clickCount++;
        else
            p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.pointerDrag = GetEventHandler<IDragHandler>(over);
        if (p.pointerDrag is not null)
            Execute<IInitializePotentialDragHandler>(p.pointerDrag, p, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private static void Release(PointerEventData p, GameObject? over)
    {
        if (p.pointerPress is not null)
            Execute<IPointerUpHandler>(p.pointerPress, p, static (h, e) => h.OnPointerUp(e));
        GameObject? clickHandler = GetEventHandler<IPointerClickHandler>(over);
        if (p.pointerPress is not null && p.pointerPress == clickHandler && p.eligibleForClick)
            Execute<IPointerClickHandler>(p.pointerPress, p, static (h, e) => h.OnPointerClick(e));
        if (p.pointerDrag is not null && p.dragging)
            Execute<IEndDragHandler>(p.pointerDrag, p, static (h, e) => h.OnEndDrag(e));
        p.isPressed = false;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag is null || !p.IsPointerMoving())
            return;
        if (!p.dragging)
        {
            bool far = !p.useDragThreshold || Vector2.DistanceSquared(p.position, p.pressPosition) >= pixelDragThreshold * pixelDragThreshold;
            if (!far)
                return;
            Execute<IBeginDragHandler>(p.pointerDrag, p, static (h, e) => h.OnBeginDrag(e));
            p.dragging = true;
        }
        if (p.pointerPress is not null && p.pointerPress != p.pointerDrag)
        {
            Execute<IPointerUpHandler>(p.pointerPress, p, static (h, e) => h.OnPointerUp(e));
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        if (p.pointerDrag is not null)
            Execute<IDragHandler>(p.pointerDrag, p, static (h, e) => h.OnDrag(e));
    }

    private static void Hover(PointerEventData p, GameObject? over)
    {
        if (p.pointerEnter == over)
            return;
        Exit(p);
        p.pointerEnter = over;
        ExecuteHierarchy<IPointerEnterHandler>(over, p, static (h, e) => h.OnPointerEnter(e));
    }

    private static void Exit(PointerEventData p)
    {
        GameObject? old = p.pointerEnter;
        p.pointerEnter = null;
        if (old.Alive())
            ExecuteHierarchy<IPointerExitHandler>(old, p, static (h, e) => h.OnPointerExit(e));
    }

    private static bool Accepts(Component c) => c is Behaviour b ? b.isActiveAndEnabled : c.gameObject.activeInHierarchy;

    /// <summary>Calls <paramref name="call"/> on every live handler of <typeparamref name="T"/> on <paramref name="target"/>; false when there was none.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (!target.Alive())
            return false;
        bool any = false;
        foreach (T h in target.GetComponents<T>())
        {
            if (h is Component c && !Accepts(c))
                continue;
            any = true;
            try
            {
                call(h, data);
            }
            catch (Exception ex)
            {
                Logging.Debug.LogException(ex);
            }
        }
        return any;
    }

    /// <summary>Delivers to the first of <paramref name="root"/> and its ancestors that handles <typeparamref name="T"/>; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        GameObject? handler = GetEventHandler<T>(root);
        if (handler is not null)
            Execute(handler, data, call);
        return handler;
    }

    /// <summary>The first of <paramref name="root"/> and its ancestors with a live handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (!root.Alive())
            return null;
        for (Transform? t = root.transform; t is not null; t = t.parent)
        {
            foreach (T h in t.gameObject.GetComponents<T>())
            {
                if (h is not Component c || Accepts(c))
                    return t.gameObject;
            }
        }
        return null;
    }
}
