/*
 * Plays child tweens and callbacks from one time position. The builder methods place entries and
 * grow the duration until the sequence starts or is killed; after that they change nothing and
 * still return the sequence. During play, Apply and EndLoop turn progress into seconds and pass
 * them to RenderTo, which compares them with the last rendered time and walks the entries forwards
 * or backwards. Each entry remembers how far its child has been played, so forward play sends only
 * the difference while backward play seeks to a position.
 */
namespace Spawnfield.Platform.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks, built before it starts. Nested tweens start (and read their
/// start values) when the timeline reaches them. Restart and incremental loops replay the timeline from its
/// rewound start; back-and-forth loops play it backwards, showing nested tweens without their callbacks.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private double _duration;
    private double _lastStart;
    private double _rendered;

    /// <summary>
    /// Holds either a tween or a callback. Times are in seconds: at counts from the sequence's
    /// start, and local is how much of span the child has been played.
    /// </summary>
    private sealed class Entry
    {
        public Tween? tween;
        public Action? callback;
        public double at;
        public double span;
        public double local;
        public bool entered;
    }

    internal Sequence()
    {
        // Eased progress is multiplied into timeline time, so any other ease warps the pace of all
        // the children.
        ease = Ease.Linear;
    }

    public override float duration => (float)_duration;

    private bool Editable => !killed && !started;

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween? t)
    {
        if (Editable && Adopt(t, _duration, out Entry? e))
            _lastStart = e.at;
        return this;
    }

    /// <summary>Adds a tween starting with the last one appended or inserted.</summary>
    public Sequence Join(Tween? t)
    {
        // Leaves _lastStart alone, so several joins in a row share one start.
        if (Editable)
            Adopt(t, _lastStart, out _);
        return this;
    }

    /// <summary>Adds a tween at a time, in seconds from the sequence's start.</summary>
    public Sequence Insert(float atPosition, Tween? t)
    {
        if (Editable && Adopt(t, Math.Max(0f, atPosition), out Entry? e))
            _lastStart = e.at;
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween? t)
    {
        if (!Editable || !CanAdopt(t))
            return this;
        // Acceptance is checked before this shift, since a refused tween must not move the
        // timeline. Prepending 1 second to a 2-second sequence moves every entry by 1 and makes
        // the duration 3.
        Shift(Span(t!));
        Adopt(t, 0, out _);
        _lastStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // Only the duration grows, so a later Append starts after the gap while a Join still
        // starts with the last placed tween.
        if (Editable && seconds > 0f && float.IsFinite(seconds))
            _duration += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (Editable && seconds > 0f && float.IsFinite(seconds))
            Shift(seconds);
        return this;
    }

    public Sequence AppendCallback(Action? callback) => InsertCallback((float)_duration, callback);

    public Sequence InsertCallback(float atPosition, Action? callback)
    {
        if (Editable && callback is not null)
        {
            double at = Math.Max(0f, atPosition);
            _entries.Add(new Entry { callback = callback, at = at });
            _duration = Math.Max(_duration, at);
        }
        return this;
    }

    public Sequence PrependCallback(Action? callback)
    {
        // Goes to the front of the list so it fires before other entries due at 0 in the same
        // pass.
        if (Editable && callback is not null)
            _entries.Insert(0, new Entry { callback = callback, at = 0 });
        return this;
    }

    /// <summary>
    /// Covers the delay once and every loop: delay 0.5, duration 2 and 3 loops give 6.5. An endless
    /// tween counts as one loop, matching what Adopt makes of it.
    /// </summary>
    private static double Span(Tween t) => t.delay + (t.duration * (double)Math.Max(1, t.loops));

    private bool CanAdopt(Tween? t) => t is not null && t != this && !t.killed && !t.started && t.parent is null && t.runner == runner;

    private bool Adopt(Tween? t, double at, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Entry? entry)
    {
        entry = null;
        if (!CanAdopt(t))
            return false;
        t!.parent = this;
        t.runner?.NoteRemoved();
        // An endless tween inside a timeline would never let it move on.
        if (t.loops < 0)
            t.loops = 1;
        // The span is measured once, so changes to the child's delay, duration or loops after this
        // do not reach the timeline.
        entry = new Entry { tween = t, at = at, span = Span(t) };
        _entries.Add(entry);
        _duration = Math.Max(_duration, at + entry.span);
        return true;
    }

    private void Shift(double by)
    {
        foreach (Entry e in _entries)
            e.at += by;
        _duration += by;
        _lastStart += by;
    }

    private protected override void Startup() => _rendered = 0;

    private protected override void Apply(float eased) => RenderTo(eased * _duration);

    /// <summary>
    /// Lands exactly on the loop's edge, so entries due in its last moments are played before the
    /// next loop begins.
    /// </summary>
    private protected override void EndLoop(int loopIndex) => RenderTo(Backwards(loopIndex) ? 0 : _duration);

    private protected override void BeginLoop(int loopIndex)
    {
        // A yoyo loop continues from where the last one stopped, so its children must not be
        // rewound.
        if (loopType != LoopType.Yoyo)
            ShowStart();
    }

    private protected override void ShowStart()
    {
        // Runs in reverse so that, where children share a value, the one added first is rewound
        // last. Clearing entered lets callbacks fire again.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            e.tween?.Rewind();
            e.local = 0;
            e.entered = false;
        }
        _rendered = 0;
    }

    private protected override void KillChildren()
    {
        foreach (Entry e in _entries)
            e.tween?.KillSilently();
    }

    private void RenderTo(double time)
    {
        // An unchanged time counts as forwards, which lets the first render at 0 fire callbacks
        // and step tweens placed at 0.
        if (time < _rendered)
            RenderBackwards(time);
        else
            RenderForwards(time);
        _rendered = time;
    }

    private void RenderForwards(double time)
    {
        // Checks killed on every pass because a callback or child may kill this sequence midway.
        for (int i = 0; i < _entries.Count && !killed; i++)
        {
            Entry e = _entries[i];
            // Skips instead of stopping, as the list is not sorted by time.
            if (time < e.at)
                continue;
            if (e.callback is not null)
            {
                if (!e.entered)
                {
                    // Marked before the call, so a callback that leads back here is not fired
                    // twice.
                    e.entered = true;
                    Invoke(e.callback);
                }
                continue;
            }
            Tween t = e.tween!;
            double to = Math.Min(time - e.at, e.span);
            if (e.entered && to <= e.local)
                continue;
            // For a child at 1 with span 2, going from time 1.5 to 2.25 moves local from 0.5 to
            // 1.25, a step of 0.75. The first visit steps even when this is 0, so a zero-length
            // child still runs.
            double dt = to - e.local;
            e.entered = true;
            e.local = to;
            StepChild(t, dt);
        }
    }

    private void RenderBackwards(double time)
    {
        for (int i = _entries.Count - 1; i >= 0 && !killed; i--)
        {
            Entry e = _entries[i];
            if (e.callback is not null)
            {
                // Passing back before a callback re-arms it for the next forward pass without
                // firing it.
                if (time < e.at)
                    e.entered = false;
                continue;
            }
            double to = Math.Clamp(time - e.at, 0, e.span);
            // Also skips children never reached, whose local is still 0.
            if (to >= e.local)
                continue;
            e.local = to;
            if (to <= 0)
                e.entered = false;
            SeekChild(e.tween!, to);
        }
    }

    private static void StepChild(Tween t, double dt)
    {
        try
        {
            t.Step(dt);
        }
        catch (Exception ex)
        {
            // A child that throws is logged and killed alone, so the remaining entries keep
            // playing.
            Logging.Debug.LogException(ex);
            t.KillSilently();
        }
    }

    private static void SeekChild(Tween t, double local)
    {
        if (t.TargetGone)
        {
            t.KillSilently();
            return;
        }
        try
        {
            t.Seek(local);
        }
        catch (Exception ex)
        {
            Logging.Debug.LogException(ex);
            t.KillSilently();
        }
    }
}
