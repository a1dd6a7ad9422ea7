using System.Diagnostics;
using System.Globalization;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// Times the phases of the window's frame and counts what a frame allocates on the main thread, when
/// SPAWNFIELD_PROFILE is set; prints the means at exit. The first frames (shader compiles, uploads) are left out,
/// and with SPAWNFIELD_PROFILE_SETTLE=S every frame of the first S seconds too: the runtime goes on compiling hot
/// code again, optimised, on a thread of its own for a few seconds after start, which slows the frames of that
/// stretch and takes a core from the rasteriser.
/// </summary>
internal sealed class FrameProfile
{
    public enum Phase
    {
        Update,
        Scene,
        Canvas,
        Overlays,
        Present,
    }

    private const int Warmup = 60;
    private static readonly string[] s_names = ["update", "scene", "canvas", "overlays", "present"];

    private readonly long[] _ticks = new long[s_names.Length];
    private readonly long[] _bytes = new long[s_names.Length];
    private long _allocMark;
    private long _frameStart;
    private long _mark;
    private long _allocStart;
    private long _allocated;
    private long _frameTicks;
    private long _worstAlloc;
    private int _frames;
    private int _seen;
    private long _draws;
    private long _triangles;
    private long _uiTriangles;
    private double _uiPixels;
    private long _firstCounted;
    private long _lastStart;
    private long _longestGap;
    private int _lateFrames;

    private readonly long _settleTicks;
    private long _firstFrame = -1;
    private bool _counting;

    private FrameProfile(double settleSeconds) => _settleTicks = (long)(settleSeconds * Stopwatch.Frequency);

    public static FrameProfile? FromEnvironment()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SPAWNFIELD_PROFILE")))
            return null;
        string? settle = Environment.GetEnvironmentVariable("SPAWNFIELD_PROFILE_SETTLE");
        return new FrameProfile(double.TryParse(settle, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 0);
    }

    public void BeginFrame()
    {
        _frameStart = _mark = Stopwatch.GetTimestamp();
        if (_firstFrame < 0)
            _firstFrame = _frameStart;
        if (!_counting)
        {
            if (_seen >= Warmup && _frameStart - _firstFrame >= _settleTicks)
            {
                _counting = true;
                _firstCounted = _frameStart;
            }
        }
        else
        {
            long gap = _frameStart - _lastStart;
            _longestGap = Math.Max(_longestGap, gap);
            // Later than a sixtieth of a second and a half: a frame the player sees as a hitch.
            if (gap * 40 > Stopwatch.Frequency)
                _lateFrames++;
        }
        _lastStart = _frameStart;
        _allocStart = _allocMark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends <paramref name="phase"/>: the time since the last mark is its.</summary>
    public void Mark(Phase phase)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_counting)
        {
            _ticks[(int)phase] += now - _mark;
            _bytes[(int)phase] += bytes - _allocMark;
        }
        _mark = now;
        _allocMark = bytes;
    }

    /// <summary>What the scene pass sent to the rasteriser this frame.</summary>
    public void Count(int draws, long triangles)
    {
        if (!_counting)
            return;
        _draws += draws;
        _triangles += triangles;
    }

    /// <summary>What the interface pass sent: its triangles (two a quad) and the pixels they cover.</summary>
    public void CountInterface(long triangles, double pixels)
    {
        if (!_counting)
            return;
        _uiTriangles += triangles;
        _uiPixels += pixels;
    }

    public void EndFrame()
    {
        long alloc = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        _seen++;
        if (!_counting)
            return;
        _frames++;
        _allocated += alloc;
        _worstAlloc = Math.Max(_worstAlloc, alloc);
        _frameTicks += Stopwatch.GetTimestamp() - _frameStart;
    }

    public void Print(TextWriter to)
    {
        if (_frames == 0)
            return;
        double ms = 1000.0 / Stopwatch.Frequency / _frames;
        var line = new System.Text.StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"profile: {_frames} frames, {_frameTicks * ms:0.00} ms a frame:");
        for (int i = 0; i < s_names.Length; i++)
            line.Append(CultureInfo.InvariantCulture, $" {s_names[i]} {_ticks[i] * ms:0.00} ({_bytes[i] / _frames} B)");
        line.Append(CultureInfo.InvariantCulture, $"; {_draws / _frames} draws, {_triangles / _frames} triangles");
        line.Append(CultureInfo.InvariantCulture, $"; interface {_uiTriangles / 2 / _frames} quads over {_uiPixels / _frames:0} pixels");
        line.Append(CultureInfo.InvariantCulture, $"; allocated {(double)_allocated / _frames:0} bytes a frame (worst {_worstAlloc})");
        // The rate the player sees: frame starts apart, the pacer's waits included.
        if (_frames > 1 && _lastStart > _firstCounted)
            line.Append(CultureInfo.InvariantCulture, $"; {(_frames - 1) * (double)Stopwatch.Frequency / (_lastStart - _firstCounted):0.0} frames a second, longest gap {_longestGap * 1000.0 / Stopwatch.Frequency:0.0} ms, {_lateFrames} gaps over 25 ms");
        to.WriteLine(line.ToString());
    }
}
