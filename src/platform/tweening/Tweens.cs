using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Tweening;

/// <summary>
/// Creates tweens of any value through a getter and a setter, and controls the running ones by target or id.
/// Interface components get their shortcuts (fades, fill amounts, anchored positions) the same way: an
/// extension method in the interface layer returns <c>Tweens.To(() =&gt; image.fillAmount, x =&gt; image.fillAmount = x,
/// end, duration).SetTarget(image)</c>, so <c>Tweens.Kill(image)</c> and a destroyed image both end it.
/// </summary>
public static class Tweens
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, Defaults> s_defaults = new();
    private static readonly Defaults s_detached = new();

    private static Defaults D => Runtime.Current is { } runtime ? s_defaults.GetValue(runtime, static _ => new Defaults()) : s_detached;

    /// <summary>The ease of the current world's new value tweens (sequences start linear).</summary>
    public static Ease defaultEaseType
    {
        get => D.ease;
        set => D.ease = value;
    }

    public static LoopType defaultLoopType
    {
        get => D.loopType;
        set => D.loopType = value;
    }

    /// <summary>Whether the current world's new tweens remove themselves once complete.</summary>
    public static bool defaultAutoKill
    {
        get => D.autoKill;
        set => D.autoKill = value;
    }

    // Each world starts from these; one world's change never reaches another.
    private sealed class Defaults
    {
        public Ease ease = Ease.OutQuad;
        public LoopType loopType = LoopType.Restart;
        public bool autoKill = true;
    }

    public static TweenerCore<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => new(getter ?? (() => 0f), setter ?? Ignore, endValue, duration, FloatPlugin.Instance);

    public static TweenerCore<int> To(Func<int> getter, Action<int> setter, int endValue, float duration)
        => new(getter ?? (() => 0), setter ?? Ignore, endValue, duration, IntPlugin.Instance);

    public static TweenerCore<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => new(getter ?? (() => default), setter ?? Ignore, endValue, duration, Vector2Plugin.Instance);

    public static TweenerCore<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => new(getter ?? (() => default), setter ?? Ignore, endValue, duration, Vector3Plugin.Instance);

    /// <summary>Rotations take the shortest way (spherical interpolation).</summary>
    public static TweenerCore<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => new(getter ?? (() => Quaternion.Identity), setter ?? Ignore, endValue, duration, QuaternionPlugin.Instance);

    public static TweenerCore<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => new(getter ?? (() => Color.White), setter ?? Ignore, endValue, duration, ColorPlugin.Instance);

    /// <summary>Tweens only the alpha of a colour, leaving its other channels to whoever else changes them.</summary>
    public static TweenerCore<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        getter ??= static () => Color.White;
        setter ??= Ignore;
        return To(() => getter().a, a => setter(getter().WithAlpha(a)), endAlpha, duration);
    }

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and the others.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; the number killed.</summary>
    public static int Kill(object? targetOrId, bool complete = false)
    {
        if (targetOrId is null)
            return 0;
        int n = 0;
        foreach (Tween t in Live())
        {
            if (Matches(t, targetOrId) && !t.killed)
            {
                t.DoKill(complete);
                n++;
            }
        }
        return n;
    }

    public static int KillAll(bool complete = false)
    {
        int n = 0;
        foreach (Tween t in Live())
        {
            if (!t.killed)
            {
                t.DoKill(complete);
                n++;
            }
        }
        return n;
    }

    public static int Complete(object? targetOrId) => ForEach(targetOrId, static t => t.DoComplete());

    public static int Pause(object? targetOrId) => ForEach(targetOrId, static t => t.DoPause());

    public static int Play(object? targetOrId) => ForEach(targetOrId, static t => t.DoPlay());

    public static int Restart(object? targetOrId, bool includeDelay = true)
        => ForEach(targetOrId, t => t.DoRestart(includeDelay));

    /// <summary>Whether a live tween has this target or id (and, if asked, is playing).</summary>
    public static bool IsTweening(object? targetOrId, bool alsoCheckIfIsPlaying = false)
    {
        if (targetOrId is null)
            return false;
        foreach (Tween t in Live())
        {
            if (Matches(t, targetOrId) && (!alsoCheckIfIsPlaying || (t.playing && !t.complete)))
                return true;
        }
        return false;
    }

    /// <summary>Live top-level tweens that are playing (not paused, not complete).</summary>
    public static int TotalPlaying() => Runtime.Current?.Tweens.CountPlaying() ?? 0;

    /// <summary>Live top-level tweens, playing or not.</summary>
    public static int TotalActive() => Live().Count;

    private static int ForEach(object? targetOrId, Action<Tween> action)
    {
        if (targetOrId is null)
            return 0;
        int n = 0;
        foreach (Tween t in Live())
        {
            if (Matches(t, targetOrId) && !t.killed)
            {
                action(t);
                n++;
            }
        }
        return n;
    }

    private static bool Matches(Tween t, object key) => ReferenceEquals(t.target, key) || (t.id is not null && t.id.Equals(key));

    // A snapshot, so callbacks run by a kill or completion can create and kill tweens freely.
    private static List<Tween> Live()
    {
        var list = new List<Tween>();
        Runtime.Current?.Tweens.CollectLive(list);
        return list;
    }

    private static void Ignore<T>(T _)
    {
    }
}

/// <summary>Tweens that change nothing but call back: eased values and delayed calls.</summary>
public static class DOVirtual
{
    /// <summary>Calls <paramref name="onVirtualUpdate"/> each frame with a value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onVirtualUpdate)
    {
        float value = from;
        return Tweens.To(() => value, x =>
        {
            value = x;
            onVirtualUpdate?.Invoke(x);
        }, to, duration);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds, of real time unless told otherwise.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
        => Tweens.Sequence().AppendInterval(delay).OnStepComplete(callback).SetUpdate(ignoreTimeScale);

    /// <summary>The eased value between two values at a fraction of the way.</summary>
    public static float EasedValue(float from, float to, float lifetimePercentage, Ease ease)
        => from + ((to - from) * EaseFunctions.Evaluate(ease, lifetimePercentage));
}
