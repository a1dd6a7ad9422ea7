using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Tweening;

/// <summary>
/// Chainable settings. Each returns the tween it was given, keeping its type, and does nothing on a null or
/// killed tween. Settings that change a tween's length (loops, delay) are ignored once it is in a sequence,
/// and those that change where it starts (relative, delay) once it has started.
/// </summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween?
    {
        if (Usable(t))
        {
            t.ease = ease == Ease.Unset ? Tweens.defaultEaseType : ease;
            t.overshoot = EaseFunctions.DefaultOvershoot;
            t.period = EaseFunctions.DefaultPeriod;
        }
        return t;
    }

    /// <summary>With the back eases' overshoot or the elastic eases' amplitude.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween?
    {
        t.SetEase(ease);
        if (Usable(t))
            t.overshoot = overshoot;
        return t;
    }

    /// <summary>With the elastic eases' amplitude and period.</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween?
    {
        t.SetEase(ease);
        if (Usable(t))
        {
            t.overshoot = amplitude;
            t.period = period;
        }
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times; -1 repeats for ever.</summary>
    public static T SetLoops<T>(this T t, int loops) where T : Tween?
    {
        if (Usable(t) && t.parent is null)
            t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        return t;
    }

    public static T SetLoops<T>(this T t, int loops, LoopType loopType) where T : Tween?
    {
        t.SetLoops(loops);
        if (Usable(t) && t.parent is null)
            t.loopType = loopType;
        return t;
    }

    /// <summary>Waits this many seconds before starting.</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween?
    {
        if (Usable(t) && t.parent is null && !t.started)
        {
            t.delay = float.IsFinite(delay) && delay > 0f ? delay : 0f;
            t.delayDone = t.delay <= 0f;
        }
        return t;
    }

    /// <summary>With <paramref name="isIndependentUpdate"/>, runs on real time: a clock scale of 0 does not stop it.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween?
    {
        if (Usable(t))
            t.unscaled = isIndependentUpdate;
        return t;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween?
    {
        if (Usable(t) && !t.started)
            t.relative = isRelative;
        return t;
    }

    /// <summary>What the tween changes, for killing by target; a destroyed engine object as target ends the tween.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween?
    {
        if (Usable(t))
            t.target = target;
        return t;
    }

    /// <summary>An id (a string, a number, anything) to find the tween by.</summary>
    public static T SetId<T>(this T t, object? id) where T : Tween?
    {
        if (Usable(t))
            t.id = id;
        return t;
    }

    /// <summary>Whether the tween removes itself once complete; keep it to replay it with Restart.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion = true) where T : Tween?
    {
        if (Usable(t))
            t.autoKill = autoKillOnCompletion;
        return t;
    }

    /// <summary>Called once, when the tween first starts after its delay.</summary>
    public static T OnStart<T>(this T t, Action? action) where T : Tween?
    {
        if (Usable(t))
            t.onStart = action;
        return t;
    }

    /// <summary>Called every frame the tween changes its value.</summary>
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween?
    {
        if (Usable(t))
            t.onUpdate = action;
        return t;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween?
    {
        if (Usable(t))
            t.onStepComplete = action;
        return t;
    }

    /// <summary>Called once, after the last loop.</summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween?
    {
        if (Usable(t))
            t.onComplete = action;
        return t;
    }

    /// <summary>Called when the tween is killed, by a call or by completing.</summary>
    public static T OnKill<T>(this T t, Action? action) where T : Tween?
    {
        if (Usable(t))
            t.onKill = action;
        return t;
    }

    public static T OnPlay<T>(this T t, Action? action) where T : Tween?
    {
        if (Usable(t))
            t.onPlay = action;
        return t;
    }

    public static T OnPause<T>(this T t, Action? action) where T : Tween?
    {
        if (Usable(t))
            t.onPause = action;
        return t;
    }

    /// <summary>Rounds written values to whole numbers.</summary>
    public static TweenerCore<TValue> SetSnapping<TValue>(this TweenerCore<TValue> t, bool snapping = true) where TValue : struct
    {
        if (Usable(t))
            t.snapping = snapping;
        return t;
    }

    private static bool Usable([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Tween? t) => t is not null && !t.killed;
}

/// <summary>Control of a tween. Every call is safe on a null or killed tween; tweens inside a sequence follow their sequence.</summary>
public static class TweenExtensions
{
    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public static void Kill(this Tween? t, bool complete = false)
    {
        if (t is not null && t.parent is null)
            t.DoKill(complete);
    }

    /// <summary>Jumps to the end and completes (no effect on endless tweens).</summary>
    public static void Complete(this Tween? t)
    {
        if (t is not null && t.parent is null)
            t.DoComplete();
    }

    public static T Pause<T>(this T t) where T : Tween?
    {
        if (t is not null && t.parent is null)
            t.DoPause();
        return t;
    }

    public static T Play<T>(this T t) where T : Tween?
    {
        if (t is not null && t.parent is null)
            t.DoPlay();
        return t;
    }

    public static void TogglePause(this Tween? t)
    {
        if (t is null || t.parent is not null)
            return;
        if (t.playing)
            t.DoPause();
        else
            t.DoPlay();
    }

    /// <summary>Back to the start value, playing again from the beginning (of the delay too, unless told otherwise).</summary>
    public static void Restart(this Tween? t, bool includeDelay = true)
    {
        if (t is not null && t.parent is null)
            t.DoRestart(includeDelay);
    }

    /// <summary>Back to the start value, paused.</summary>
    public static void Rewind(this Tween? t, bool includeDelay = true)
    {
        if (t is null || t.parent is not null || t.killed)
            return;
        t.Rewind();
        if (!includeDelay)
            t.delayDone = true;
        t.DoPause();
    }

    /// <summary>Not killed: it can still be played, restarted or completed.</summary>
    public static bool IsActive(this Tween? t) => t is not null && !t.killed;

    public static bool IsPlaying(this Tween? t) => t is not null && !t.killed && t.playing && !t.complete;

    public static bool IsComplete(this Tween? t) => t is not null && t.complete;

    public static int CompletedLoops(this Tween? t) => t?.completedLoops ?? 0;

    /// <summary>Seconds played, delay excluded.</summary>
    public static float Elapsed(this Tween? t, bool includeLoops = true) => t?.ElapsedSeconds(includeLoops) ?? 0f;

    /// <summary>Seconds of one loop, or of all of them; infinity for endless tweens.</summary>
    public static float Duration(this Tween? t, bool includeLoops = true) => t?.DurationSeconds(includeLoops) ?? 0f;

    public static float ElapsedPercentage(this Tween? t, bool includeLoops = true)
    {
        float d = t.Duration(includeLoops);
        return d <= 0f || float.IsInfinity(d) ? (t.IsComplete() ? 1f : 0f) : Math.Clamp(t.Elapsed(includeLoops) / d, 0f, 1f);
    }

    /// <summary>For a routine: <c>yield return tween.WaitForCompletion();</c> waits until it completes or is killed.</summary>
    public static IYieldInstruction WaitForCompletion(this Tween? t) => new TweenWait(t);

    private sealed class TweenWait(Tween? tween) : IYieldInstruction
    {
        public bool keepWaiting => tween is not null && !tween.killed && !tween.complete;
    }
}
