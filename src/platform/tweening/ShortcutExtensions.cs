using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Tweening;

/// <summary>
/// Tweens of a transform's placement. Each sets the transform as its target, so <see cref="DOKill"/> (or
/// <see cref="Tweens.Kill(object, bool)"/>) stops it, and destroying the object ends it quietly. Interface
/// components (fades, fill amounts, anchored positions) get theirs from the interface layer, built the same way
/// on <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/> with the component as target.
/// </summary>
public static class ShortcutExtensions
{
    public static TweenerCore<Vector3> DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Tweens.To(() => t.position, x => t.position = x, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static TweenerCore<float> DOMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(() => t.position, x => t.position = x, 0, endValue, duration, snapping).SetTarget(t);

    public static TweenerCore<float> DOMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(() => t.position, x => t.position = x, 1, endValue, duration, snapping).SetTarget(t);

    public static TweenerCore<float> DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(() => t.position, x => t.position = x, 2, endValue, duration, snapping).SetTarget(t);

    public static TweenerCore<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Tweens.To(() => t.localPosition, x => t.localPosition = x, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static TweenerCore<float> DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(() => t.localPosition, x => t.localPosition = x, 0, endValue, duration, snapping).SetTarget(t);

    public static TweenerCore<float> DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(() => t.localPosition, x => t.localPosition = x, 1, endValue, duration, snapping).SetTarget(t);

    public static TweenerCore<float> DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(() => t.localPosition, x => t.localPosition = x, 2, endValue, duration, snapping).SetTarget(t);

    /// <summary>
    /// Moves through <paramref name="path"/> starting from where the transform is when the tween starts, at an even
    /// speed. With a relative setting the waypoints are offsets from that start.
    /// </summary>
    public static PathTween DOPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.CatmullRom,
        PathMode pathMode = PathMode.Full3D, int resolution = 10)
        => new PathTween(() => t.position, x => t.position = x, q => t.rotation = q, Copy(path), duration, pathType, pathMode, resolution)
            .SetTarget(t);

    public static PathTween DOLocalPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.CatmullRom,
        PathMode pathMode = PathMode.Full3D, int resolution = 10)
        => new PathTween(() => t.localPosition, x => t.localPosition = x, q => t.localRotation = q, Copy(path), duration, pathType, pathMode, resolution)
            .SetTarget(t);

    /// <summary>
    /// Turns to Euler angles in degrees; see <see cref="RotateMode"/> for the ways there. Made relative, the fast
    /// mode turns by the angles about the start rotation's own axes and the full-turn mode adds them to its angles.
    /// </summary>
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(() => t.rotation, q => t.rotation = q, endValue, duration, mode).SetTarget(t);

    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(() => t.localRotation, q => t.localRotation = q, endValue, duration, mode).SetTarget(t);

    public static TweenerCore<Quaternion> DORotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => Tweens.To(() => t.rotation, x => t.rotation = x, endValue, duration).SetTarget(t);

    public static TweenerCore<Quaternion> DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => Tweens.To(() => t.localRotation, x => t.localRotation = x, endValue, duration).SetTarget(t);

    /// <summary>Turns to face <paramref name="towards"/> as seen from where the transform is when the tween starts.</summary>
    public static TweenerCore<Quaternion> DOLookAt(this Transform t, Vector3 towards, float duration, Vector3? up = null)
    {
        Vector3 upAxis = up ?? VectorMath.Up;
        return Tweens.To(() => t.rotation, x => t.rotation = x, Quaternion.Identity, duration)
            .EndAtStartup(() =>
            {
                Vector3 dir = towards - t.position;
                return dir.LengthSquared() > 1e-12f ? VectorMath.LookRotation(dir, upAxis) : t.rotation;
            })
            .SetTarget(t);
    }

    public static TweenerCore<Vector3> DOScale(this Transform t, Vector3 endValue, float duration)
        => Tweens.To(() => t.localScale, x => t.localScale = x, endValue, duration).SetTarget(t);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static TweenerCore<Vector3> DOScale(this Transform t, float endValue, float duration)
        => t.DOScale(new Vector3(endValue), duration);

    public static TweenerCore<float> DOScaleX(this Transform t, float endValue, float duration)
        => Axis(() => t.localScale, x => t.localScale = x, 0, endValue, duration, false).SetTarget(t);

    public static TweenerCore<float> DOScaleY(this Transform t, float endValue, float duration)
        => Axis(() => t.localScale, x => t.localScale = x, 1, endValue, duration, false).SetTarget(t);

    public static TweenerCore<float> DOScaleZ(this Transform t, float endValue, float duration)
        => Axis(() => t.localScale, x => t.localScale = x, 2, endValue, duration, false).SetTarget(t);

    /// <summary>
    /// Kicks the local position by <paramref name="punch"/> and springs back, <paramref name="vibrato"/> half-swings
    /// dying out, ending where it began. <paramref name="elasticity"/> (0 to 1) is how far it swings past the start.
    /// </summary>
    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        Vector3 origin = default;
        return Progress(duration, () => origin = t.localPosition, p =>
        {
            Vector3 v = origin + (punch * PunchWave(p, vibrato, elasticity));
            t.localPosition = snapping ? Vector3Plugin.Instance.Snap(v) : v;
        }).SetTarget(t);
    }

    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Vector3 origin = default;
        return Progress(duration, () => origin = t.localScale, p => t.localScale = origin + (punch * PunchWave(p, vibrato, elasticity)))
            .SetTarget(t);
    }

    /// <summary>Like <see cref="DOPunchPosition"/> for the local rotation, with <paramref name="punch"/> in Euler degrees.</summary>
    public static Tweener DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Quaternion origin = Quaternion.Identity;
        return Progress(duration, () => origin = t.localRotation, p => t.localRotation = origin * VectorMath.Euler(punch * PunchWave(p, vibrato, elasticity)))
            .SetTarget(t);
    }

    /// <summary>Shakes the local position by up to <paramref name="strength"/>, about <paramref name="vibrato"/> moves a second, ending where it began.</summary>
    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true)
        => t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    public static Tweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true)
    {
        Vector3 origin = default;
        var shake = new ShakeOffsets(duration, strength, vibrato, randomness, fadeOut);
        return Progress(duration, () =>
        {
            origin = t.localPosition;
            shake.Roll();
        }, p =>
        {
            Vector3 v = origin + shake.At(p);
            t.localPosition = snapping ? Vector3Plugin.Instance.Snap(v) : v;
        }).SetTarget(t);
    }

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees about each axis.</summary>
    public static Tweener DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => t.DOShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tweener DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        Quaternion origin = Quaternion.Identity;
        var shake = new ShakeOffsets(duration, strength, vibrato, randomness, fadeOut);
        return Progress(duration, () =>
        {
            origin = t.localRotation;
            shake.Roll();
        }, p => t.localRotation = origin * VectorMath.Euler(shake.At(p))).SetTarget(t);
    }

    /// <summary>Moves to <paramref name="endValue"/> in <paramref name="numJumps"/> hops reaching <paramref name="jumpPower"/> above the straight line.</summary>
    public static Tweener DOJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false)
    {
        Vector3 from = default, to = default;
        int hops = Math.Max(1, numJumps);
        ProgressTween? tween = null;
        tween = Progress(duration, () =>
        {
            from = t.position;
            to = tween!.relative ? from + endValue : endValue;
        }, p =>
        {
            Vector3 v = p >= 1f ? to : Vector3.Lerp(from, to, p) + (VectorMath.Up * (jumpPower * MathF.Abs(MathF.Sin(p * hops * MathF.PI))));
            t.position = snapping ? Vector3Plugin.Instance.Snap(v) : v;
        });
        tween.SetEase(Ease.Linear).SetTarget(t);
        return tween;
    }

    /// <summary>Kills every tween whose target is this component; the number killed.</summary>
    public static int DOKill(this Component c, bool complete = false) => Tweens.Kill(c, complete);

    public static int DOComplete(this Component c) => Tweens.Complete(c);

    public static int DOPause(this Component c) => Tweens.Pause(c);

    public static int DOPlay(this Component c) => Tweens.Play(c);

    private static TweenerCore<float> Axis(Func<Vector3> get, Action<Vector3> set, int axis, float endValue, float duration, bool snapping)
        => Tweens.To(() => Component(get(), axis), x =>
        {
            Vector3 v = get();
            switch (axis)
            {
                case 0: v.X = x; break;
                case 1: v.Y = x; break;
                default: v.Z = x; break;
            }
            set(v);
        }, endValue, duration).SetSnapping(snapping);

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Tweener Rotate(Func<Quaternion> get, Action<Quaternion> set, Vector3 euler, float duration, RotateMode mode)
    {
        switch (mode)
        {
            case RotateMode.FastBeyond360:
                // The angles themselves are tweened, so a 720 about y turns twice instead of not at all.
                return Tweens.To(() => VectorMath.ToEuler(get()), v => set(VectorMath.Euler(v)), euler, duration);
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
            {
                Quaternion origin = Quaternion.Identity;
                bool world = mode == RotateMode.WorldAxisAdd;
                return Tweens.To(() =>
                {
                    origin = get();
                    return Vector3.Zero;
                }, v => set(world ? VectorMath.Euler(v) * origin : origin * VectorMath.Euler(v)), euler, duration);
            }
            case RotateMode.Fast:
            default:
                return Tweens.To(get, set, VectorMath.Euler(euler), duration);
        }
    }

    private static Vector3[] Copy(Vector3[]? path) => path is null ? [] : (Vector3[])path.Clone();

    private static ProgressTween Progress(float duration, Action startup, Action<float> apply)
    {
        var tween = new ProgressTween(duration, startup, apply);
        tween.SetEase(Ease.Linear);
        return tween;
    }

    /// <summary>A decaying oscillation from 0 through <paramref name="vibrato"/> half-swings back to 0.</summary>
    internal static float PunchWave(float p, int vibrato, float elasticity)
    {
        if (p <= 0f || p >= 1f)
            return 0f;
        float s = MathF.Sin(p * Math.Max(1, vibrato) * MathF.PI) * (1f - p);
        return s < 0f ? s * Math.Clamp(elasticity, 0f, 1f) : s;
    }

    /// <summary>Random offsets a shake passes through, rolled when it starts from the world's random source.</summary>
    private sealed class ShakeOffsets(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        private Vector3[] _points = [];

        public void Roll()
        {
            int n = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, vibrato) * duration));
            _points = new Vector3[n + 1];
            Timing.IRandomSource? rnd = Runtime.Current?.Random;
            Vector3 dir = rnd is null ? VectorMath.Up : RandomUnit(rnd);
            float spread = Math.Clamp(randomness, 0f, 180f);
            for (int i = 0; i < n; i++)
            {
                // Each move heads roughly back the way the last came, turned by up to the randomness.
                if (rnd is not null && i > 0)
                {
                    Quaternion turn = VectorMath.AngleAxis(rnd.Range(-spread, spread), RandomUnit(rnd));
                    dir = Vector3.Normalize(Vector3.Transform(-dir, turn));
                }
                float fade = fadeOut ? 1f - (i / (float)n) : 1f;
                _points[i] = dir * strength * fade;
            }
            _points[0] = Vector3.Zero;
            _points[n] = Vector3.Zero;
        }

        public Vector3 At(float p)
        {
            if (_points.Length < 2 || p <= 0f || p >= 1f)
                return Vector3.Zero;
            float f = p * (_points.Length - 1);
            int i = (int)f;
            return Vector3.Lerp(_points[i], _points[i + 1], f - i);
        }

        private static Vector3 RandomUnit(Timing.IRandomSource rnd)
        {
            float z = rnd.Range(-1f, 1f);
            float a = rnd.Range(0f, MathF.Tau);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }
}
