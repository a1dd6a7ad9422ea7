using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Spawnfield.Platform.Core;

/// <summary>
/// Splits a frame into named stretches of wall time, for finding what makes one frame long. A frame longer than
/// <see cref="ThresholdMs"/> is written out whole, stretch by stretch. Off unless a host sets one on the runtime.
/// </summary>
public sealed class FrameTrace(double thresholdMs, TextWriter output)
{
    private const int MaxMarks = 48;
    private readonly string[] _labels = new string[MaxMarks];
    private readonly long[] _at = new long[MaxMarks];
    private int _count;
    private long _start;

    public double ThresholdMs { get; } = thresholdMs;

    internal void Begin()
    {
        _count = 0;
        _start = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a stretch named <paramref name="label"/> at this instant; repeated labels add up.</summary>
    public void Mark(string label)
    {
        if (_count == MaxMarks)
            return;
        _labels[_count] = label;
        _at[_count++] = Stopwatch.GetTimestamp();
    }

    internal void End(int frame)
    {
        long end = Stopwatch.GetTimestamp();
        double total = (end - _start) * 1000.0 / Stopwatch.Frequency;
        if (total <= ThresholdMs)
            return;
        var sums = new List<(string Label, double Ms)>();
        long from = _start;
        for (int i = 0; i < _count; i++)
        {
            double ms = (_at[i] - from) * 1000.0 / Stopwatch.Frequency;
            from = _at[i];
            int k = sums.FindIndex(s => s.Label == _labels[i]);
            if (k < 0)
                sums.Add((_labels[i], ms));
            else
                sums[k] = (sums[k].Label, sums[k].Ms + ms);
        }
        sums.Add(("rest", (end - from) * 1000.0 / Stopwatch.Frequency));
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"slow frame {frame}: {total:0.0} ms =");
        foreach ((string label, double ms) in sums)
        {
            if (ms >= 0.5)
                line.Append(CultureInfo.InvariantCulture, $" {label} {ms:0.0}");
        }
        output.WriteLine(line.ToString());
    }
}
