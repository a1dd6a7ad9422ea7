/*
 * Turns the enabled canvases of a world into one flat list of graphics in draw order. Canvases
 * register through `Add` and `Remove` as they are enabled and disabled, and `Rebuild` sorts the
 * top ones and sends `Walk` down each object tree. On the way down, group opacity, pointer flags
 * and the clip rectangle are combined in a `BranchState` and stamped on each collected graphic.
 * The lists are reused from one rebuild to the next, so a result holds only until the following
 * `Rebuild`.
 */
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.UI;

/// <summary>
/// The enabled canvases of one world and their graphics in draw order. The list is rebuilt before pointers are
/// dispatched and again before drawing, so it reflects the state of the frame. Pointer hits walk it backwards.
/// </summary>
public sealed class CanvasUpdateSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _graphics = [];
    private readonly List<Canvas> _roots = [];
    private int _enableCounter;

    public int Order => 900;

    /// <summary>The world's system, added on first use.</summary>
    public static CanvasUpdateSystem For(Runtime runtime)
    {
        CanvasUpdateSystem? s = runtime.GetSystem<CanvasUpdateSystem>();
        if (s is null)
        {
            s = new CanvasUpdateSystem();
            runtime.AddSystem(s);
            EventSystem.Install(runtime);
        }
        return s;
    }

    public IReadOnlyList<Canvas> canvases => _canvases;

    /// <summary>The visible graphics of the last rebuild, first drawn first.</summary>
    public IReadOnlyList<Graphic> graphics => _graphics;

    internal void Add(Canvas c)
    {
        if (_canvases.Contains(c))
            return;
        // A canvas that is disabled and enabled again gets a new, higher number, so it moves above
        // others of equal `sortingOrder`; adding one already listed keeps its place.
        c.enableOrder = ++_enableCounter;
        _canvases.Add(c);
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    void IFrameSystem.LateFrame(float dt) => Rebuild();

    /// <summary>Lays out every canvas and collects its visible graphics in draw order.</summary>
    public IReadOnlyList<Graphic> Rebuild()
    {
        _graphics.Clear();
        _canvases.RemoveAll(static c => !c.Alive() || !c.isActiveAndEnabled);
        List<Canvas> roots = _roots;
        roots.Clear();
        foreach (Canvas c in _canvases)
        {
            if (c.isRootCanvas || c.overrideSorting)
                roots.Add(c);
        }
        // `List.Sort` is not stable, so the unique `enableOrder` is what keeps canvases of equal
        // `sortingOrder` from swapping places between rebuilds.
        roots.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.enableOrder.CompareTo(b.enableOrder));
        foreach (Canvas root in roots)
        {
            // With no groups or masks above, this starts as alpha 1, both flags true and no clip.
            var state = new BranchState(ParentAlpha(root), ParentBlocks(root), ParentInteractable(root), ParentClip(root));
            Walk(root.gameObject, root, state, isRoot: true);
        }
        // Graphics left out of this rebuild keep the `drawOrder` and group values of the last one
        // that collected them.
        for (int i = 0; i < _graphics.Count; i++)
            _graphics[i].drawOrder = i;
        return _graphics;
    }

    private readonly record struct BranchState(float Alpha, bool Blocks, bool Interactable, Rect? Clip);

    private void Walk(GameObject go, Canvas canvas, BranchState state, bool isRoot)
    {
        if (!go.activeSelf)
            return;
        if (!isRoot && go.GetComponent<Canvas>() is { } nested && nested.isActiveAndEnabled)
        {
            // It is already among the roots and gets its own walk; going on here would collect its
            // graphics twice.
            if (nested.overrideSorting)
                return;
            canvas = nested;
        }
        // Done before the mask below reads its `screenRect` and before the children are visited.
        if (go.GetComponent<RectTransform>() is { } rt)
            rt.ForceUpdateRectTransforms();
        if (go.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled)
        {
            // Alphas multiply, so 0.5 inside 0.5 gives 0.25, while one false flag turns off the
            // branch below. Ignoring parent groups replaces these three values but keeps the clip.
            state = g.ignoreParentGroups
                ? state with { Alpha = g.alpha, Blocks = g.blocksRaycasts, Interactable = g.interactable }
                : state with { Alpha = state.Alpha * g.alpha, Blocks = state.Blocks && g.blocksRaycasts, Interactable = state.Interactable && g.interactable };
        }
        // Ends the whole branch, including any deeper group that ignores its parents; only
        // canvases with `overrideSorting` are still reached, as roots.
        if (state.Alpha <= 0f)
            return;
        // Walked every frame: read the component list in place rather than through an allocating array.
        List<Component> components = go.components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            if (components[ci] is not Graphic gr || gr.IsDestroyed || !gr.isActiveAndEnabled)
                continue;
            gr.groupAlpha = state.Alpha;
            gr.groupBlocksRaycasts = state.Blocks;
            gr.groupInteractable = state.Interactable;
            gr.clipRect = state.Clip;
            gr.canvasCache = canvas;
            _graphics.Add(gr);
        }
        // Applied after this object's own graphics were stamped, so a mask clips its descendants
        // only.
        if (go.GetComponent<RectMask2D>() is { } mask && mask.isActiveAndEnabled)
        {
            Rect r = mask.rectTransform.screenRect;
            state = state with { Clip = state.Clip is { } prev ? Rect.Intersect(prev, r) : r };
        }
        // Parents come before children and earlier siblings before later ones, so later siblings
        // draw on top.
        foreach (Transform child in go.transform.Children)
            Walk(child.gameObject, canvas, state, isRoot: false);
    }

    // An override-sorted canvas still inherits the groups and masks above it.
    private static float ParentAlpha(Canvas c)
    {
        float a = 1f;
        for (Transform? t = c.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled)
            {
                a *= g.alpha;
                // The ignoring group itself still counts: 0.5 with this set, under a group of 0.2,
                // gives 0.5.
                if (g.ignoreParentGroups)
                    break;
            }
        }
        return a;
    }

    private static bool ParentBlocks(Canvas c)
    {
        for (Transform? t = c.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled)
            {
                if (!g.blocksRaycasts)
                    return false;
                if (g.ignoreParentGroups)
                    break;
            }
        }
        return true;
    }

    private static bool ParentInteractable(Canvas c)
    {
        for (Transform? t = c.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled)
            {
                if (!g.interactable)
                    return false;
                if (g.ignoreParentGroups)
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// Intersects every enabled mask above, and null means unclipped. `ignoreParentGroups` does not
    /// stop this climb, matching `Walk`.
    /// </summary>
    private static Rect? ParentClip(Canvas c)
    {
        Rect? clip = null;
        for (Transform? t = c.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectMask2D>() is { } m && m.isActiveAndEnabled)
            {
                Rect r = m.rectTransform.screenRect;
                clip = clip is { } prev ? Rect.Intersect(prev, r) : r;
            }
        }
        return clip;
    }
}
