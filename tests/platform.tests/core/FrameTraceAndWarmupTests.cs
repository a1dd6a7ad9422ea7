/*
 * Covers two start-up and diagnosis aids of the runtime: the trace that writes out slow frames,
 * and the compiling of methods ahead of their first call. Each is tested at its limits, with
 * thresholds that catch every frame or none, and with a count taken by reflection.
 */
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;

namespace Spawnfield.Platform.Tests.Core;

public class FrameTraceAndWarmupTests
{
    [Fact]
    public void A_frame_over_the_threshold_is_written_out_by_its_stretches_and_one_under_it_is_not()
    {
        using var host = new HeadlessHost();
        var all = new StringWriter();
        // A frame cannot last less than no time, so a threshold of -1 reports it however fast the
        // machine is.
        host.Runtime.Trace = new FrameTrace(-1, all);
        host.Step();
        string line = all.ToString().Trim();
        Assert.StartsWith($"slow frame {host.Runtime.Time.frameCount}: ", line);
        Assert.Single(all.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

        var none = new StringWriter();
        host.Runtime.Trace = new FrameTrace(double.MaxValue, none);
        host.Step();
        Assert.Empty(none.ToString());
    }

    [Fact]
    public void The_warm_up_compiles_the_engine_and_leaves_generic_code_to_its_first_call()
    {
        // The engine holds generic types and methods; compiling ahead must pass them by without failing.
        int prepared = CodeWarmup.Prepare([typeof(Runtime).Assembly]);
        // GetMethods leaves out constructors, and abstract or open generic methods are filtered
        // away, so this count is a lower bound and not the exact number prepared.
        int methods = typeof(Runtime).Assembly.GetTypes().Where(t => !t.ContainsGenericParameters)
            .Sum(t => t.GetMethods(System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
                .Count(m => !m.IsAbstract && !m.ContainsGenericParameters));
        Assert.True(prepared >= methods, $"{prepared} compiled of {methods} plain methods");
    }
}
