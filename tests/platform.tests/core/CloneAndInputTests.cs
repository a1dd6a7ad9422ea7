/*
 * Checks child lookup by name, cloning of object hierarchies, and input reporting for keys, axes
 * and touches. Each test opens its own headless host, which the static Input calls then read from.
 * The input tests queue changes on a scripted source and step the host, because a change becomes
 * visible only on the next frame. The clone test uses Holder, a behaviour with one member for each
 * way that data can be stored.
 */
using System.Numerics;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;

namespace Spawnfield.Platform.Tests.Core;

public class CloneAndInputTests
{
    private sealed class Holder : Behaviour
    {
        public Transform? inside;
        public GameObject? outside;
        public List<Transform> parts = [];
        public int number;
        /// <summary>
        /// Private but marked, so a clone keeps its value.
        /// </summary>
        [SerializeField] private float _saved;
        /// <summary>
        /// Private and unmarked, so a clone starts with 0 here whatever the source held.
        /// </summary>
        private float _runtimeOnly;
        /// <summary>
        /// An automatic property is carried over to the clone even though its storage is private.
        /// </summary>
        public string Label { get; set; } = "";

        public float Saved { get => _saved; set => _saved = value; }
        public float RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }
    }

    [Fact]
    public void Names_are_found_by_path_among_children_or_depth_first_among_all_descendants()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var body = new GameObject("body");
        var arm = new GameObject("arm");
        var hand = new GameObject("hand");
        var otherHand = new GameObject("hand");
        body.transform.SetParent(root.transform);
        arm.transform.SetParent(body.transform);
        hand.transform.SetParent(arm.transform);
        otherHand.transform.SetParent(root.transform);

        Assert.Same(hand.transform, root.transform.Find("body/arm/hand"));
        // A bare name is looked for among direct children only, and arm is a grandchild.
        Assert.Null(root.transform.Find("arm"));
        // Depth first: the hand under the body's arm comes before the root's own later child.
        Assert.Same(hand.transform, root.transform.FindDeep("hand"));
        // The search starts below the transform it is called on, so it does not find itself.
        Assert.Null(root.transform.FindDeep("root"));
        Assert.Null(root.transform.FindDeep("leg"));
    }

    [Fact]
    public void A_clone_follows_references_inside_its_hierarchy_keeps_outside_ones_and_owns_its_lists()
    {
        using var host = new HeadlessHost();
        var external = new GameObject("external");
        var root = new GameObject("root");
        var arm = new GameObject("arm");
        arm.transform.SetParent(root.transform);
        arm.transform.localPosition = new Vector3(0, 1, 0);
        var h = root.AddComponent<Holder>();
        h.inside = arm.transform;
        h.outside = external;
        h.parts.Add(arm.transform);
        h.number = 7;
        h.Saved = 2.5f;
        h.RuntimeOnly = 9f;
        h.Label = "x";
        h.enabled = false;

        // The given position applies to the root. The arm keeps its local offset of (0, 1, 0), so
        // it ends up at (10, 1, 0).
        GameObject copy = EngineObject.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity);
        var hc = copy.GetComponent<Holder>()!;
        Transform copiedArm = copy.transform.Find("arm")!;
        Assert.Equal("root(Clone)", copy.name);
        Assert.Same(copiedArm, hc.inside);
        Assert.Same(external, hc.outside);
        // A shared list would let changes to the clone alter the source. Its elements are
        // redirected too, to the copied arm.
        Assert.NotSame(h.parts, hc.parts);
        Assert.Same(copiedArm, hc.parts[0]);
        // The third value is 0 and not 9 because the unmarked private field is not copied. The
        // disabled state is.
        Assert.Equal((7, 2.5f, 0f, "x", false), (hc.number, hc.Saved, hc.RuntimeOnly, hc.Label, hc.enabled));
        Assert.Equal(new Vector3(10, 1, 0), copiedArm.position);
    }

    [Fact]
    public void Keys_report_down_held_and_up_on_the_right_frames()
    {
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(new RuntimeOptions { InputSource = script });
        InputState input = host.Runtime.Input;
        // Frames count from 1, so the press shows in the second entry and the release in the
        // fourth. Down and up each last one frame, and on the release frame the key no longer
        // counts as held.
        script.At(2, s => s.Press(KeyCode.Space)).At(4, s => s.Release(KeyCode.Space));
        var seen = new List<(bool down, bool held, bool up)>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add((input.GetKeyDown(KeyCode.Space), input.GetKey(KeyCode.Space), input.GetKeyUp(KeyCode.Space)));
        }
        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void Axes_ease_towards_their_keys_and_snap_through_zero_on_reversal()
    {
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(new RuntimeOptions { InputSource = script }, frameTime: 0.1f);
        script.Press(KeyCode.D);
        host.Step();
        // The axis moves by 3 units a second, so one frame of 0.1 s gives 0.3. Five more would
        // reach 1.8, but it stops at 1.
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3);
        host.Step(5);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);
        script.Release(KeyCode.D).Press(KeyCode.LeftArrow);
        host.Step();
        // The axis drops from 1 to 0 before easing the other way, giving -0.3; easing alone would
        // have left it at 0.7. The raw axis ignores easing and is at -1 at once.
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        script.ReleaseAll().Press(KeyCode.W);
        host.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Touches_begin_move_and_end_by_finger_and_the_mouse_can_stand_for_finger_zero()
    {
        var script = new ScriptedInputSource { MouseIsTouch = true };
        using var host = new HeadlessHost(new RuntimeOptions { InputSource = script });
        script.TouchDown(3, new Vector2(10, 10));
        host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        // The mouse acts as finger 0 and is listed ahead of finger 3, which moves from index 0 to
        // 1. Code that follows a touch must therefore use fingerId and not the index.
        script.TouchMove(3, new Vector2(15, 10)).MoveMouse(new Vector2(100, 50)).Press(KeyCode.Mouse0);
        host.Step();
        Assert.Equal(2, Input.touchCount);
        Assert.Equal((0, TouchPhase.Began), (Input.GetTouch(0).fingerId, Input.GetTouch(0).phase));
        // The delta is the movement since the previous frame: from 10 to 15 is 5.
        Assert.Equal((3, TouchPhase.Moved, new Vector2(5, 0)), (Input.GetTouch(1).fingerId, Input.GetTouch(1).phase, Input.GetTouch(1).deltaPosition));
        script.TouchUp(3).Release(KeyCode.Mouse0);
        host.Step();
        Assert.All(Enumerable.Range(0, Input.touchCount).Select(Input.GetTouch), t => Assert.Equal(TouchPhase.Ended, t.phase));
        // An ended touch is reported for one frame and is gone on the next.
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }
}
