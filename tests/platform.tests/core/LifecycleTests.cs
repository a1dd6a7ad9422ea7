/*
 * Drives a headless host frame by frame and checks the order and timing of life-cycle calls,
 * coroutines, delayed calls, fixed steps and object lookups. Behaviours write to journals or
 * counters, which the tests compare after a known number of steps. A host must exist before game
 * objects are made, and simulated time moves only through its Step methods. Frame times are chosen
 * so that the expected counts can be worked out by hand.
 */
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Calls_follow_the_engine_order_through_a_frame_and_destruction()
    {
        // One frame of 0.02 s owes one fixed step of the same length, which is why FixedUpdate
        // appears once per frame below.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var journal = new List<string>();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        p.journal = journal;
        // Awake and OnEnable run inside AddComponent, before the journal was set.
        Assert.Empty(journal);

        host.Step();
        Assert.Equal(["p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], journal);

        journal.Clear();
        EngineObject.Destroy(go);
        // Destroy only marks the object. It stays alive and gets one more full round of updates,
        // and OnDisable and OnDestroy come at the end of that step.
        Assert.True(go.Alive());
        host.Step();
        Assert.Equal(["p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], journal);
        Assert.False(go.Alive());
    }

    [Fact]
    public void Ending_a_world_destroys_its_objects_and_leaves_no_current_runtime()
    {
        var journal = new List<string>();
        GameObject go;
        // The block form matters: the host is disposed at its closing brace, so the assertions
        // after it see the state once the world has ended.
        using (var host = new HeadlessHost())
        {
            go = new GameObject("a");
            go.AddComponent<Probe>().journal = journal;
            host.Step();
        }
        Assert.Equal("p.OnDestroy", journal[^1]);
        Assert.False(go.Alive());
        Assert.Null(Runtime.Current);
    }

    [Fact]
    public void Scene_objects_awake_after_the_whole_scene_is_built()
    {
        using var host = new HeadlessHost();
        Probe? seen = null;
        var journal = new List<string>();
        host.Runtime.Scenes.Register("s", 0, _ =>
        {
            // Inside a scene builder AddComponent holds Awake back until the builder returns. That
            // is why partner and onAwake, both set afterwards, are in place when Awake runs;
            // outside a builder Awake would already have passed.
            var a = new GameObject("a").AddComponent<ReadsPartner>();
            var b = new GameObject("b").AddComponent<Probe>();
            b.journal = journal;
            a.partner = b;
            a.onAwake = x => seen = x;
        });
        host.Boot("s");
        Assert.NotNull(seen);
        // The journal too was set after AddComponent, yet it holds both calls, which shows that
        // they were held back for b as well.
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);
    }

    private sealed class ReadsPartner : Behaviour
    {
        public Probe? partner;
        public Action<Probe?>? onAwake;

        protected internal override void Awake() => onAwake?.Invoke(partner);
    }

    [Fact]
    public void Deactivating_disables_children_and_stops_their_routines_and_reactivating_restores_without_a_second_start()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var p = child.AddComponent<Probe>();
        // The object is active, so Awake and OnEnable have already run unrecorded; the journal
        // begins with what follows.
        p.journal = journal;
        int ticks = 0;
        // The routine runs to its first yield inside StartCoroutine, so ticks is already 1 before
        // the first step.
        p.StartCoroutine(Count());
        host.Step();
        int before = ticks;

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable"], journal);
        // The child's own flag stays set; only the state worked out through its parents changes.
        // That kept flag is what lets the child come back with the parent.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        host.Step(3);
        Assert.Equal(before, ticks);

        journal.Clear();
        parent.SetActive(true);
        host.Step();
        Assert.Equal("p.OnEnable", journal[0]);
        Assert.Contains("p.Update", journal);
        Assert.DoesNotContain("p.Start", journal);
        Assert.DoesNotContain("p.Awake", journal);
        // Coming back does not resume the stopped routine. A behaviour that needs it running must
        // start it again, for example from OnEnable.
        Assert.Equal(before, ticks);

        IEnumerator<object?> Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_updates_and_its_start_waits_until_enabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = new GameObject("a");
        // On an inactive object Awake waits for activation, which leaves time to set the journal
        // and the enabled flag first.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.journal = journal;
        p.enabled = false;
        go.SetActive(true);
        // Activation wakes even a disabled component. Only OnEnable and Start depend on the
        // enabled flag.
        Assert.Equal(["p.Awake"], journal);
        host.Step(2);
        Assert.Equal(["p.Awake"], journal);

        p.enabled = true;
        host.Step();
        // Only the first six entries are compared, so the order of the first calls is fixed here
        // while anything recorded after them is left open.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], journal.Take(6));
    }

    [Fact]
    public void An_object_created_during_an_update_starts_before_its_own_first_update_and_is_not_updated_in_the_same_walk()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var journal = new List<string>();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.journal = journal;
        host.Step();
        // The spawner's Update creates the object, and neither Start, Update nor LateUpdate
        // reaches it within that same step.
        Assert.Equal(["spawned.Awake", "spawned.OnEnable"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal("spawned.Start", journal[0]);
        Assert.Contains("spawned.Update", journal);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string>? journal;
        /// <summary>
        /// Limits the spawner to one object; without it the second step would create another, which
        /// would write to the same journal.
        /// </summary>
        private bool _done;

        protected internal override void Update()
        {
            if (_done)
                return;
            _done = true;
            // Must be set before AddComponent, because the constructor of AmbientProbe reads it
            // there, and Awake and OnEnable follow before the call returns.
            AmbientProbe.Journal = journal;
            new GameObject("spawned").AddComponent<AmbientProbe>();
        }
    }

    /// <summary>Takes its journal at construction, so even the calls made inside AddComponent are recorded.</summary>
    private sealed class AmbientProbe : Probe
    {
        /// <summary>
        /// Static because AddComponent takes no constructor arguments. It keeps its value between
        /// tests, so whoever creates an AmbientProbe sets it first.
        /// </summary>
        internal static List<string>? Journal;

        public AmbientProbe()
        {
            journal = Journal;
            label = "spawned";
        }
    }

    [Fact]
    public void Fixed_steps_follow_the_scaled_clock_and_stop_at_eight_a_frame()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        host.Step(10);
        // 0.5 s of game time owes 25 steps of 0.02 s.
        Assert.InRange(counter.count, 24, 25);

        // Ten frames of 0.05 s at half speed make 0.25 s of game time, or 12.5 fixed steps, so 12
        // or 13 are right depending on the remainder carried over.
        host.Runtime.Time.scale = 0.5f;
        counter.count = 0;
        host.Step(10);
        Assert.InRange(counter.count, 12, 13);

        host.Runtime.Time.scale = 1f;
        // A frame of 0.3 s owes 15 steps of 0.02 s, but a single frame runs no more than 8 of
        // them.
        host.FrameTime = 0.3f;
        counter.count = 0;
        host.Step();
        Assert.Equal(8, counter.count);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int count;

        protected internal override void FixedUpdate() => count++;
    }

    [Fact]
    public void Clock_scale_zero_freezes_timed_routines_delayed_calls_and_fixed_steps_but_not_frame_updates()
    {
        using var host = new HeadlessHost();
        var b = new GameObject("b").AddComponent<Timed>();
        // The pause is held under a key, and the release below has to pass the same key.
        host.Runtime.Time.HoldPause("Test");
        // Both one-second waits begin while the clock stands still, so the three seconds stepped
        // next must not count towards them.
        b.Begin();
        host.StepSeconds(3f);
        Assert.Equal(0, b.fixedCount);
        Assert.False(b.waited);
        Assert.False(b.invoked);
        // Update goes on with every frame during the pause, so code that must stand still has to
        // look at the clock and not rely on Update stopping.
        Assert.True(b.updates > 100);

        host.Runtime.Time.ReleasePause("Test");
        // Slightly more than the 1 s delays, so that both fall due although none of the paused
        // time was credited to them.
        host.StepSeconds(1.1f);
        Assert.True(b.waited);
        Assert.True(b.invoked);
        Assert.True(b.fixedCount > 0);
    }

    private sealed class Timed : Behaviour
    {
        public bool waited, invoked;
        public int fixedCount, updates;

        public void Begin()
        {
            StartCoroutine(Wait());
            // The target is looked up by name and may be private; nameof keeps the string right
            // when the method is renamed.
            Invoke(nameof(Hit), 1f);
        }

        private IEnumerator<object> Wait()
        {
            yield return new Spawnfield.Platform.Timing.WaitForSeconds(1f);
            waited = true;
        }

        private void Hit() => invoked = true;

        protected internal override void FixedUpdate() => fixedCount++;

        protected internal override void Update() => updates++;
    }

    [Fact]
    public void Routines_wait_seconds_frames_end_of_frame_and_conditions()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var b = new GameObject("b").AddComponent<Probe>();
        var steps = new List<string>();
        bool gate = false;
        b.StartCoroutine(Routine());
        Assert.Equal(["begin"], steps);
        host.Step();
        // One step does both: the plain yield resumes during the frame, and the end-of-frame wait
        // begun there is met before the same step ends.
        Assert.Equal(["begin", "frame", "end-of-frame"], steps);
        // The 0.5 s wait begins at the end of the first frame, at about 0.1 s, so it is due near
        // 0.6 s. Four more frames reach 0.5 s, too early; the next two reach 0.7 s.
        host.Step(4);
        Assert.DoesNotContain("seconds", steps);
        host.Step(2);
        Assert.Contains("seconds", steps);
        host.Step(3);
        // The routine has stood at WaitUntil for several frames by now, so only the closed gate
        // holds it.
        Assert.DoesNotContain("until", steps);
        gate = true;
        host.Step();
        Assert.Equal("until", steps[^1]);

        IEnumerator<object?> Routine()
        {
            steps.Add("begin");
            yield return null;
            steps.Add("frame");
            yield return Spawnfield.Platform.Timing.WaitForEndOfFrame.Instance;
            steps.Add("end-of-frame");
            yield return new Spawnfield.Platform.Timing.WaitForSeconds(0.5f);
            steps.Add("seconds");
            yield return new Spawnfield.Platform.Timing.WaitUntil(() => gate);
            steps.Add("until");
        }
    }

    [Fact]
    public void Delayed_and_repeating_calls_by_name_can_be_cancelled_and_queried()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var b = new GameObject("b").AddComponent<Ticker>();
        b.InvokeRepeating(nameof(Ticker.Tick), 0.25f, 0.5f);
        Assert.True(b.IsInvoking(nameof(Ticker.Tick)));
        // Thirteen frames of 0.1 s reach 1.3 s, past the third call and well short of the fourth
        // at 1.75 s.
        host.Step(13);
        // At 0.25, 0.75 and 1.25 s.
        Assert.Equal(3, b.ticks);
        b.CancelInvoke(nameof(Ticker.Tick));
        // Without a name the query covers any pending call of this behaviour, so nothing else may
        // be left waiting.
        Assert.False(b.IsInvoking());
        host.Step(10);
        Assert.Equal(3, b.ticks);

        b.Invoke("NoSuchMethod", 0f);
        // An unknown name is reported in the log during the Invoke call itself: no exception is
        // thrown and no step is needed.
        Assert.Contains(host.Runtime.Log.Entries, e => e.Message.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    private sealed class Ticker : Behaviour
    {
        public int ticks;

        public void Tick() => ticks++;
    }

    [Fact]
    public void Find_returns_the_first_active_component_across_scenes()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("one", 0, _ =>
        {
            var hidden = new GameObject("hidden");
            hidden.AddComponent<Ticker>();
            hidden.SetActive(false);
        });
        host.Runtime.Scenes.Register("two", 1, _ => new GameObject("shown").AddComponent<Ticker>());
        host.Boot("one");
        // The only Ticker so far sits on an inactive object, and the search passes over those.
        Assert.Null(EngineObject.FindObjectOfType<Ticker>());
        host.Runtime.Scenes.LoadScene("two", LoadSceneMode.Additive);
        // LoadScene takes effect during a step, so the new scene cannot be searched before this
        // one.
        host.Step();
        Assert.Equal("shown", EngineObject.FindObjectOfType<Ticker>()!.name);
        Assert.Equal("shown", GameObject.Find("shown")!.name);
        Assert.Null(GameObject.Find("hidden"));
    }

    [Fact]
    public void Kept_find_holds_its_answer_until_it_is_switched_off_or_destroyed()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register("one", 0, _ => new GameObject("first").AddComponent<Ticker>());
        host.Boot("one");
        // The caller owns the kept answer. The lookup reads and rewrites it through ref, so it
        // must live as long as the caller wants the search saved.
        Ticker? kept = null;
        Ticker first = EngineObject.FindObjectOfType(ref kept)!;
        Assert.Equal("first", first.name);
        // A second one is not looked for while the kept one stands.
        var second = new GameObject("second").AddComponent<Ticker>();
        host.Step();
        Assert.Same(first, EngineObject.FindObjectOfType(ref kept));
        // An inactive answer no longer counts, so the next lookup searches again and stores second
        // in kept.
        first.gameObject.SetActive(false);
        Assert.Same(second, EngineObject.FindObjectOfType(ref kept));
        Assert.Same(second, kept);
        EngineObject.Destroy(second.gameObject);
        // Destruction is carried out in the step. With second gone and first still inactive, there
        // is nothing left to find.
        host.Step();
        Assert.Null(EngineObject.FindObjectOfType(ref kept));
        first.gameObject.SetActive(true);
        Assert.Same(first, EngineObject.FindObjectOfType(ref kept));
        // Another world on this thread (another test, a new session) has its own.
        using var other = new HeadlessHost();
        other.Runtime.Scenes.Register("one", 0, _ => new GameObject("other").AddComponent<Ticker>());
        other.Boot("one");
        // kept still refers to first, which is alive and active in the earlier world; the answer
        // must nevertheless come from the current one.
        Assert.Equal("other", EngineObject.FindObjectOfType(ref kept)!.name);
    }
}
