/*
 * Sets up the world that the UI tests share and the helpers that place elements and move the mouse
 * in it. A test creates the fixture, builds its elements, changes the input and then calls
 * Host.Step; input has no effect on the elements until that step. Disposing the fixture disposes
 * the host.
 */
using System.Numerics;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.Platform.Tests.UI;

/// <summary>A headless world with scripted pointers, a screen of a given size and one canvas.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        // The same input object is given to the host and kept for the test, so what a test scripts
        // is what the runtime reads. The fixed seed and the in-memory preferences keep runs
        // repeatable and apart from each other.
        Input = new ScriptedInputSource();
        Host = new HeadlessHost(new RuntimeOptions { InputSource = Input, Seed = 7, Preferences = new MemoryPreferenceStore() });
        Host.Runtime.Device.screenWidth = width;
        Host.Runtime.Device.screenHeight = height;
        Host.Runtime.AddSystem(new EventSystem());
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; }
    public Canvas Canvas { get; }

    public static GameObject Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        RectTransform rt = go.AddComponent<RectTransform>();
        // Position and size are relative to the anchors and the pivot, so those are set first.
        // With both anchors equal, the size delta is the size itself.
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A centred image of <paramref name="size"/> at <paramref name="pos"/> from the parent's centre.</summary>
    public static Image Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        GameObject go = Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), pos, size);
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// Moves first, so that the press lands at the given point and not where the mouse was before.
    /// </summary>
    public void MouseDown(Vector2 p) => Input.MoveMouse(p).Press(KeyCode.Mouse0);

    public void MouseUp() => Input.Release(KeyCode.Mouse0);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every pointer event it gets.</summary>
internal sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> events = [];
    public readonly List<Vector2> dragDeltas = [];
    /// <summary>
    /// Starts at a value that no pointer in these tests uses, and changes on a press only, not on
    /// later events.
    /// </summary>
    public int lastPointerId = int.MinValue;

    public void OnPointerDown(PointerEventData e)
    {
        events.Add("down");
        lastPointerId = e.pointerId;
    }

    public void OnPointerUp(PointerEventData e) => events.Add("up");

    public void OnPointerClick(PointerEventData e) => events.Add("click");

    public void OnBeginDrag(PointerEventData e) => events.Add("begin");

    public void OnDrag(PointerEventData e)
    {
        events.Add("drag");
        dragDeltas.Add(e.delta);
    }

    public void OnEndDrag(PointerEventData e) => events.Add("end");
}
