/*
 * Main looks each argument up in a map of delegates and runs the matches in turn, handing all of
 * them one Table, so the heading appears once however many benchmarks run.
 */
namespace Spawnfield.Bench;

/// <summary>
/// Benchmarks, run by hand: dotnet run -c Release --project bench -- [names]. Each prints table rows of
/// name, value and unit.
/// </summary>
internal static class Program
{
    private static readonly Dictionary<string, Action<Table>> s_benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["events"] = EventBench.Run,
        ["physics"] = PhysicsBench.RunPhysics,
        ["navigation"] = PhysicsBench.RunNavigation,
        ["window"] = WindowBench.Run,
        ["sandbox"] = SandboxBench.Run,
        ["cars"] = CarBench.Run,
        ["maps"] = WindowBench.RunMaps,
        ["player"] = PlayerStepBench.Run,
        ["floor"] = FloorBench.Run,
    };

    private static int Main(string[] args)
    {
        string[] names = args.Length > 0 ? args : [.. s_benchmarks.Keys];
        var table = new Table();
        foreach (string name in names)
        {
            // Names are checked only as they are reached: "events nope" runs events in full, then
            // returns 2, and names after the unknown one do not run.
            if (!s_benchmarks.TryGetValue(name, out Action<Table>? run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", s_benchmarks.Keys)}");
                return 2;
            }
            run(table);
        }
        return 0;
    }
}

/// <summary>Prints one aligned row per measurement.</summary>
internal sealed class Table
{
    private bool _header;

    public void Row(string measurement, double value, string unit)
    {
        if (!_header)
        {
            Console.WriteLine($"{"measurement",-56} {"value",14} unit");
            _header = true;
        }
        // A measurement over 56 characters is not cut but pushes its row's columns right; values
        // keep at most three decimals, so 0.0004 prints as 0.
        Console.WriteLine($"{measurement,-56} {value,14:0.###} {unit}");
    }
}
