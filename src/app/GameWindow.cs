namespace Spawnfield.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class GameWindow
{
    public static int Run(CommandLine options)
    {
        Console.Error.WriteLine("spawnfield: this build has no window host yet; run with --headless");
        _ = options;
        return 1;
    }
}
