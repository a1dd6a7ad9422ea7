using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Tweening;

/// <summary>
/// Advances every live tween once a frame, on game time or (for unscaled tweens) on real frame time. Tweens
/// created while the runner is walking its list wait for the next tick; killed tweens leave it after the walk.
/// Tweens inside a sequence are driven by their sequence, not from here.
/// </summary>
internal sealed class TweenRunner(TimeState time)
{
    private readonly List<Tween> _active = [];
    private readonly List<Tween> _pending = [];
    private int _removedSinceSweep;

    public TimeState Time { get; } = time;

    internal void Add(Tween t) => _pending.Add(t);

    internal void NoteRemoved() => _removedSinceSweep++;

    public void Tick()
    {
        if (_pending.Count > 0)
        {
            foreach (Tween t in _pending)
            {
                if (!t.killed && t.parent is null)
                    _active.Add(t);
            }
            _pending.Clear();
        }

        double scaled = Time.frameDeltaTime;
        double unscaled = Time.unscaledDeltaTime;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _active[i];
            if (t.killed || t.parent is not null)
                continue;
            try
            {
                t.Step(t.unscaled ? unscaled : scaled);
            }
            catch (Exception ex)
            {
                // A getter or setter that throws ends its own tween only.
                Logging.Debug.LogException(ex);
                t.KillSilently();
            }
        }

        if (_removedSinceSweep > 0)
        {
            _active.RemoveAll(static t => t.killed || t.parent is not null);
            _removedSinceSweep = 0;
        }
    }

    /// <summary>Every top-level tween that is not killed, in creation order, into <paramref name="into"/>.</summary>
    internal void CollectLive(List<Tween> into)
    {
        foreach (Tween t in _active)
        {
            if (!t.killed && t.parent is null)
                into.Add(t);
        }
        foreach (Tween t in _pending)
        {
            if (!t.killed && t.parent is null)
                into.Add(t);
        }
    }

    internal int CountPlaying()
    {
        int n = 0;
        foreach (Tween t in _active)
        {
            if (IsPlaying(t))
                n++;
        }
        foreach (Tween t in _pending)
        {
            if (IsPlaying(t))
                n++;
        }
        return n;
    }

    private static bool IsPlaying(Tween t) => !t.killed && t.parent is null && t.playing && !t.complete;
}
