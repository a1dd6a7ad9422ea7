using System.Diagnostics;
using System.Globalization;
using Spawnfield.Platform.Core;

namespace Spawnfield.App;

/// <summary>
/// For long runs (the soak script): with SPAWNFIELD_STATS_EVERY=SECONDS set, one line on standard error every that
/// many real seconds with the frame count, live objects, managed and resident memory, and warnings and errors so far.
/// </summary>
internal sealed class RunStats : IFrameSystem
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Runtime _runtime;
    private readonly double _every;
    private double _next;

    private RunStats(Runtime runtime, double everySeconds)
    {
        _runtime = runtime;
        _every = everySeconds;
        _next = everySeconds;
    }

    public static void AttachIfAsked(Runtime runtime)
    {
        if (double.TryParse(Environment.GetEnvironmentVariable("SPAWNFIELD_STATS_EVERY"), NumberStyles.Float, CultureInfo.InvariantCulture, out double every) && every > 0)
            runtime.AddSystem(new RunStats(runtime, every));
    }

    public void EndFrame()
    {
        double t = _clock.Elapsed.TotalSeconds;
        if (t < _next)
            return;
        _next = t + _every;
        using var self = Process.GetCurrentProcess();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats: t={t:0} s frames={_runtime.Time.frameCount} live={_runtime.LiveObjectCount} managed={GC.GetTotalMemory(false) / 1048576.0:0.0} MB rss={self.WorkingSet64 / 1048576.0:0.0} MB warnings={_runtime.Log.WarningCount} errors={_runtime.Log.ErrorCount}"));
    }
}
