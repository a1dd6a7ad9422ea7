using System.Diagnostics;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// Holds the window to its frame rate against a fixed schedule of deadlines. A wait measured from the end of each
/// frame (the native library's own cap) lands a little late every time and the lateness adds up, so a machine
/// with time to spare still shows 59 frames a second; here a late wake-up is made good on the next frame.
/// </summary>
internal sealed class FramePacer
{
    // Sleeping is coarse (about a millisecond on Linux); the last stretch is spun.
    private static readonly long s_spinTicks = Stopwatch.Frequency / 600;
    private long _deadline;

    /// <summary>Waits for the end of the current frame's slot; a rate of 0 or less waits for nothing.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            _deadline = 0;
            return;
        }
        long period = Stopwatch.Frequency / framesPerSecond;
        long now = Stopwatch.GetTimestamp();
        _deadline = _deadline == 0 ? now + period : _deadline + period;
        if (now >= _deadline)
        {
            // More than a frame behind (a load, a stall): start a new schedule rather than rush to catch up.
            if (now - _deadline > period)
                _deadline = now;
            return;
        }
        while (_deadline - Stopwatch.GetTimestamp() > s_spinTicks)
            Thread.Sleep(1);
        while (Stopwatch.GetTimestamp() < _deadline)
            Thread.SpinWait(20);
    }
}
