using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Tweening;

/// <summary>
/// Something that changes over time: a value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/> of them.
/// A tween plays as soon as it is created, waits its delay, captures its start value on its first update after
/// the delay, runs its loops and, unless told otherwise, removes itself once complete. Settings are chained
/// through <see cref="TweenSettingsExtensions"/>; control calls are in <see cref="TweenExtensions"/>, and all of
/// them are safe on a null or killed tween.
/// </summary>
public abstract class Tween
{
    /// <summary>Progress within a loop closer than this to the loop's end counts as the end.</summary>
    internal const double Epsilon = 1e-6;

    internal Ease ease = Tweens.defaultEaseType;
    internal float overshoot = EaseFunctions.DefaultOvershoot;
    internal float period = EaseFunctions.DefaultPeriod;
    internal int loops = 1;
    internal LoopType loopType = Tweens.defaultLoopType;
    internal float delay;
    internal bool unscaled;
    internal bool relative;
    internal bool autoKill = Tweens.defaultAutoKill;
    internal object? target;
    internal object? id;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;
    internal Action? onPlay;
    internal Action? onPause;

    internal bool killed;
    internal bool playing = true;
    internal bool started;
    internal bool complete;
    internal bool delayDone;
    internal double delayElapsed;
    internal double position;
    internal int completedLoops;

    /// <summary>The sequence this tween was added to; it drives the tween from then on.</summary>
    internal Sequence? parent;

    internal readonly TweenRunner? runner;

    private protected Tween()
    {
        runner = Runtime.Current?.Tweens;
        if (runner is null)
            killed = true;
        else
            runner.Add(this);
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float duration { get; }

    /// <summary>What this tween changes, for <see cref="Tweens.Kill(object, bool)"/>; the shortcuts set the component.</summary>
    public object? Target => target;

    public object? Id => id;

    public Ease EaseType => ease;

    public int Loops => loops;

    public LoopType LoopKind => loopType;

    public float Delay => delay;

    public bool IsRelative => relative;

    public bool IsUnscaled => unscaled;

    public bool AutoKill => autoKill;

    public int CompletedLoops => completedLoops;

    /// <summary>Reads the start value (and works out the end) on the first update after the delay.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="eased"/> progress of the current loop's forward direction.</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Moves the start and end on by one loop's change, for incremental loops.</summary>
    private protected virtual void Increment()
    {
    }

    /// <summary>Undoes every <see cref="Increment"/>, for a restart.</summary>
    private protected virtual void ResetIncrements()
    {
    }

    /// <summary>A sequence's own work at the end of a loop; value tweens have none.</summary>
    private protected virtual void EndLoop(int loopIndex)
    {
    }

    /// <summary>A sequence's own work before a new loop; value tweens have none.</summary>
    private protected virtual void BeginLoop(int loopIndex)
    {
    }

    /// <summary>Whether this tween or the target it changes has gone; such a tween is dropped without callbacks.</summary>
    internal bool TargetGone => target is EngineObject eo && eo.IsDestroyed;

    /// <summary>Advances by <paramref name="dt"/> seconds of its clock, running its callbacks.</summary>
    internal void Step(double dt)
    {
        if (killed || complete || !playing)
            return;
        if (TargetGone)
        {
            KillSilently();
            return;
        }
        if (!delayDone)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - Epsilon)
                return;
            dt = Math.Max(0.0, delayElapsed - delay);
            delayDone = true;
        }
        if (!EnsureStarted())
            return;
        position += dt;
        Advance();
    }

    /// <summary>Starts the tween if it has not started; false if a start callback killed or paused it.</summary>
    private bool EnsureStarted()
    {
        if (started)
            return true;
        started = true;
        Startup();
        Invoke(onStart);
        Invoke(onPlay);
        return !killed && playing;
    }

    private void Advance()
    {
        double d = duration;
        while (true)
        {
            if (d > Epsilon && position < d - Epsilon)
                break;
            int ended = completedLoops;
            EndLoop(ended);
            if (killed)
                return;
            completedLoops++;
            if (loops >= 0 && completedLoops >= loops)
            {
                Finish();
                return;
            }
            position = d > Epsilon ? Math.Max(0.0, position - d) : 0.0;
            if (loopType == LoopType.Incremental)
                Increment();
            BeginLoop(completedLoops);
            Invoke(onStepComplete);
            if (killed || !playing)
                return;
            // A zero-length loop repeating for ever completes once a frame rather than spinning here.
            if (d <= Epsilon)
                break;
        }
        ApplyCurrent();
        Invoke(onUpdate);
    }

    private void Finish()
    {
        int last = Math.Max(0, completedLoops - 1);
        completedLoops = loops;
        position = duration;
        Apply(Backwards(last) ? 0f : 1f);
        complete = true;
        Invoke(onUpdate);
        Invoke(onStepComplete);
        Invoke(onComplete);
        if (autoKill && parent is null && !killed)
            DoKill(false);
    }

    private protected bool Backwards(int loopIndex) => loopType == LoopType.Yoyo && (loopIndex & 1) == 1;

    private protected void ApplyCurrent()
    {
        double d = duration;
        float p = d > Epsilon ? (float)Math.Clamp(position / d, 0.0, 1.0) : 1f;
        if (Backwards(completedLoops))
            p = 1f - p;
        Apply(EaseFunctions.Evaluate(ease, p, overshoot, period));
    }

    /// <summary>Runs a callback; a callback that throws is logged and the tween carries on.</summary>
    private protected static void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Logging.Debug.LogException(ex);
        }
    }

    /// <summary>Jumps to the end of the last loop with the completion callbacks; endless tweens are left alone.</summary>
    internal void DoComplete()
    {
        if (killed || complete || loops < 0)
            return;
        if (TargetGone)
        {
            KillSilently();
            return;
        }
        delayDone = true;
        if (!started)
        {
            started = true;
            Startup();
            Invoke(onStart);
            if (killed)
                return;
        }
        int last = Math.Max(0, loops - 1);
        if (loopType == LoopType.Incremental)
        {
            for (int i = completedLoops; i < last; i++)
                Increment();
        }
        completedLoops = last + 1;
        Finish();
    }

    internal void DoKill(bool completeFirst)
    {
        if (killed)
            return;
        if (completeFirst)
            DoComplete();
        if (killed)
            return;
        killed = true;
        playing = false;
        runner?.NoteRemoved();
        KillChildren();
        Invoke(onKill);
    }

    /// <summary>Stops without any callbacks: its target is gone, so they would only touch a dead object.</summary>
    internal void KillSilently()
    {
        if (killed)
            return;
        killed = true;
        playing = false;
        runner?.NoteRemoved();
        KillChildren();
    }

    private protected virtual void KillChildren()
    {
    }

    internal void DoPause()
    {
        if (killed || !playing)
            return;
        playing = false;
        Invoke(onPause);
    }

    internal void DoPlay()
    {
        if (killed || playing || complete)
            return;
        playing = true;
        if (started)
            Invoke(onPlay);
    }

    /// <summary>Back to the start value and the beginning of the delay (unless skipped), playing.</summary>
    internal void DoRestart(bool includeDelay)
    {
        if (killed)
            return;
        Rewind();
        delayDone = !includeDelay || delay <= 0f;
        delayElapsed = 0;
        bool wasPlaying = playing;
        playing = true;
        if (!wasPlaying && started)
            Invoke(onPlay);
    }

    /// <summary>Puts the start value back and resets the clock, keeping the captured start.</summary>
    internal void Rewind()
    {
        if (killed)
            return;
        if (started)
        {
            ResetIncrements();
            completedLoops = 0;
            ShowStart();
        }
        completedLoops = 0;
        position = 0;
        complete = false;
        delayDone = delay <= 0f;
        delayElapsed = 0;
    }

    /// <summary>Puts the start state back; a sequence rewinds its children, last first.</summary>
    private protected virtual void ShowStart() => Apply(0f);

    /// <summary>
    /// Shows the state <paramref name="local"/> seconds in (delay included) without callbacks, leaving the clock
    /// there; a sequence playing backwards moves its children this way.
    /// </summary>
    internal void Seek(double local)
    {
        if (killed || !started)
            return;
        double t = local - delay;
        if (t < 0)
        {
            Rewind();
            delayDone = false;
            delayElapsed = local;
            return;
        }
        delayDone = true;
        delayElapsed = delay;
        double d = duration;
        int total = Math.Max(1, loops);
        int index = d > Epsilon ? (int)Math.Min(Math.Floor(t / d), total) : total;
        double pos = index >= total ? d : t - (index * d);
        if (index >= total)
            index = total - 1;
        if (loopType == LoopType.Incremental)
        {
            ResetIncrements();
            for (int i = 0; i < index; i++)
                Increment();
        }
        completedLoops = index;
        position = pos;
        complete = false;
        ApplyCurrent();
    }

    /// <summary>Seconds played, without the delay; across every loop unless <paramref name="includeLoops"/> is false.</summary>
    internal float ElapsedSeconds(bool includeLoops)
    {
        double loopPart = complete ? duration : position;
        return (float)(includeLoops ? (completedLoops >= loops && loops >= 0 ? duration * loops : (completedLoops * (double)duration) + loopPart) : loopPart);
    }

    /// <summary>Seconds of one loop, or of every loop (infinity for endless ones).</summary>
    internal float DurationSeconds(bool includeLoops)
        => !includeLoops ? duration : loops < 0 ? float.PositiveInfinity : duration * loops;
}
