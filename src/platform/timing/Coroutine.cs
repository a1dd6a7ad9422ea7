/*
 * Runs iterator methods as cooperative routines, one step at a time on the caller's thread. Start
 * runs a routine at once up to its first wait; each later Tick names a phase, asks Ready whether a
 * listed routine's wait is over, and has Advance run it to its next wait, which SetWait records on
 * the handle. Stopping only sets isDone, so it can be done from inside a running routine without
 * disturbing the walk, and Tick drops ended handles once its walk is over.
 */
using System.Collections;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Timing;

/// <summary>A running routine. It can be waited on by another routine and stopped through its owner.</summary>
public sealed class Coroutine : IYieldInstruction
{
    /// <summary>
    /// The innermost iterator is on top; those beneath it stay suspended until it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>In the scheduler's lists; a handle is only reused once it has left them.</summary>
    internal bool scheduled;

    /// <summary>
    /// A stop or an exception can leave iterators stacked from the last run, so they are cleared
    /// before the new one is pushed.
    /// </summary>
    internal void Restart(IEnumerator routine)
    {
        stack.Clear();
        stack.Push(routine);
        wait = WaitKind.Frame;
        resumeAt = 0;
        resumeFrame = 0;
        waitingOn = null;
        isDone = false;
    }

    internal Behaviour owner { get; }

    internal WaitKind wait;
    internal double resumeAt;
    internal int resumeFrame;
    internal object? waitingOn;

    public bool isDone { get; internal set; }

    /// <summary>
    /// Stopped and failed routines count as done too, so a routine waiting on one goes on instead
    /// of hanging.
    /// </summary>
    bool IYieldInstruction.keepWaiting => !isDone;

    internal enum WaitKind
    {
        Frame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        FixedStep,
        Instruction,
    }
}

/// <summary>
/// Steps every routine of the runtime. Routines are resumed in start order; one started during a
/// walk waits for the next walk, and one stopped during a walk is skipped.
/// </summary>
internal sealed class RoutineScheduler(TimeState time)
{
    private readonly List<Coroutine> _routines = [];
    private bool _walking;
    private readonly List<Coroutine> _added = [];

    /// <summary>
    /// Stopped routines are counted until a Tick removes them.
    /// </summary>
    public int Count => _routines.Count + _added.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine, Coroutine? reuse = null)
    {
        Coroutine co;
        // A stopped handle may still sit in a list. Restarting it there would list it twice, and
        // it would be stepped twice in one walk.
        if (reuse is { isDone: true, scheduled: false } && reuse.owner == owner)
        {
            co = reuse;
            co.Restart(routine);
        }
        else
        {
            co = new Coroutine(owner, routine);
        }
        // The first step runs before Start returns, so a routine that ends without waiting is
        // never listed and is handed back already done.
        Advance(co);
        if (!co.isDone)
        {
            co.scheduled = true;
            if (_walking)
                _added.Add(co);
            else
                _routines.Add(co);
        }
        return co;
    }

    public void Stop(Coroutine co) => co.isDone = true;

    public void StopAll(Behaviour owner)
    {
        foreach (Coroutine co in _routines)
        {
            if (co.owner == owner)
                co.isDone = true;
        }
        foreach (Coroutine co in _added)
        {
            if (co.owner == owner)
                co.isDone = true;
        }
    }

    public void StopIterator(Behaviour owner, IEnumerator routine)
    {
        foreach (Coroutine co in _routines)
        {
            // Matches a nested iterator as well as the outermost one; either way the whole routine
            // ends.
            if (co.owner == owner && co.stack.Contains(routine))
                co.isDone = true;
        }
    }

    /// <summary>Resumes the routines whose wait of a frame-phase kind has ended.</summary>
    public void Tick(Coroutine.WaitKind phase)
    {
        _walking = true;
        try
        {
            for (int i = 0; i < _routines.Count; i++)
            {
                Coroutine co = _routines[i];
                if (co.isDone || !Ready(co, phase))
                    continue;
                Advance(co);
            }
        }
        finally
        {
            _walking = false;
        }
        // Compacts in place and keeps the order: with A, C live and B done, C moves to index 1,
        // kept ends at 2 and the tail is cut. Only here does a handle become free for reuse.
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            Coroutine co = _routines[i];
            if (co.isDone)
                co.scheduled = false;
            else
                _routines[kept++] = co;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
    }

    private bool Ready(Coroutine co, Coroutine.WaitKind phase)
    {
        switch (co.wait)
        {
            case Coroutine.WaitKind.Frame:
                return phase == Coroutine.WaitKind.Frame && time.frameCount >= co.resumeFrame;
            case Coroutine.WaitKind.GameSeconds:
                return phase == Coroutine.WaitKind.Frame && time.timeAsDouble >= co.resumeAt;
            case Coroutine.WaitKind.RealSeconds:
                return phase == Coroutine.WaitKind.Frame && time.unscaledTimeAsDouble >= co.resumeAt;
            case Coroutine.WaitKind.EndOfFrame:
                return phase == Coroutine.WaitKind.EndOfFrame;
            case Coroutine.WaitKind.FixedStep:
                return phase == Coroutine.WaitKind.FixedStep;
            case Coroutine.WaitKind.Instruction:
                // Checked when the walk reaches this routine: if the one it waits on stands
                // earlier in the list and ends in this walk, it resumes in the same Tick,
                // otherwise in a later Frame one.
                return phase == Coroutine.WaitKind.Frame && co.waitingOn is IYieldInstruction y && !y.keepWaiting;
            default:
                return false;
        }
    }

    private void Advance(Coroutine co)
    {
        while (co.stack.Count > 0)
        {
            IEnumerator top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Logging.Debug.LogException(ex);
                // An exception ends the whole routine; outer iterators are not resumed and do not
                // see it. Other routines carry on.
                co.isDone = true;
                return;
            }
            // The step may have stopped its own routine, in which case what it yielded is ignored.
            if (co.isDone)
                return;
            if (!more)
            {
                // The outer iterator continues in this same step, so a finished nested one costs
                // no extra frame.
                co.stack.Pop();
                continue;
            }
            object? y = top.Current;
            if (y is IEnumerator nested)
            {
                co.stack.Push(nested);
                continue;
            }
            SetWait(co, y);
            return;
        }
        co.isDone = true;
    }

    private void SetWait(Coroutine co, object? y)
    {
        co.waitingOn = null;
        switch (y)
        {
            case WaitForSeconds w:
                co.wait = Coroutine.WaitKind.GameSeconds;
                // Yielding 0.5 seconds at game time 3.0 gives 3.5; the routine resumes in the
                // first Frame tick at or past that, not exactly on it.
                co.resumeAt = time.timeAsDouble + w.seconds;
                break;
            case WaitForSecondsRealtime w:
                co.wait = Coroutine.WaitKind.RealSeconds;
                co.resumeAt = time.unscaledTimeAsDouble + w.seconds;
                break;
            case WaitForEndOfFrame:
                co.wait = Coroutine.WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                co.wait = Coroutine.WaitKind.FixedStep;
                break;
            case IYieldInstruction instr:
                co.wait = Coroutine.WaitKind.Instruction;
                co.waitingOn = instr;
                break;
            default:
                co.wait = Coroutine.WaitKind.Frame;
                // Null and any unrecognised value wait one frame: yielded in frame 10, it is ready
                // from frame 11, even if Frame is ticked again during 10.
                co.resumeFrame = time.frameCount + 1;
                break;
        }
    }
}
