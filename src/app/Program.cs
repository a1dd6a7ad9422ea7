using System.Diagnostics.CodeAnalysis;
using Spawnfield.Game.Content;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Logging;

namespace Spawnfield.App;

internal static class Program
{
    private static int Main(string[] args) => Run(args);

    /// <summary>The game's start-up; the development host passes <paramref name="development"/> to add its scenes to the window.</summary>
    internal static int Run(string[] args, Action<Platform.Raylib.WindowHost>? development = null)
    {
        (CommandLine? options, string? error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"spawnfield: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // A file named on the command line is relative to where the game was started.
        RemoteConfigSource.Override = options.RemoteConfig is { } rc && !rc.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !rc.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? Path.GetFullPath(rc)
            : options.RemoteConfig;
        return options.Headless ? RunHeadless(options) : GameWindow.Run(options, development);
    }

    /// <summary>Reads the shipped catalogues; a malformed one stops the game with one message naming the file and field.</summary>
    internal static bool LoadCatalogues([NotNullWhen(true)] out Catalogues? catalogues)
    {
        if (Catalogues.TryLoad(Catalogues.ShippedFolder, out Catalogues? loaded, out string? error) && loaded is not null)
        {
            catalogues = loaded;
            return true;
        }
        catalogues = null;
        Console.Error.WriteLine($"spawnfield: {error}");
        return false;
    }

    /// <summary>The world's options; the log goes to spawnfield.log in the state folder, and its warnings and errors (every line with --log) to the terminal.</summary>
    internal static RuntimeOptions BuildRuntimeOptions(CommandLine options, ILogSink? sink = null)
    {
        Folders folders = Folders.FromEnvironment(options.DataDir);
        if (sink is null)
        {
            var console = new ConsoleLogSink(plainLines: options.Log);
            try
            {
                sink = new TeeLogSink(new FileLogSink(Path.Combine(folders.StateDir, "spawnfield.log")), console);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"spawnfield: cannot write the log file ({ex.Message}); logging to the terminal only");
                sink = console;
            }
        }
        return new RuntimeOptions { Folders = folders, Seed = options.Seed, LogSink = sink };
    }

    private static int RunHeadless(CommandLine options)
    {
        if (!LoadCatalogues(out Catalogues? catalogues))
            return 1;
        using var host = new HeadlessHost(BuildRuntimeOptions(options));
        host.Runtime.Log.ForceEnabled = options.Log;
        GameContent.Register(host.Runtime, catalogues);
        string scene = options.Scene ?? GameContent.StartScene;
        if (!host.Runtime.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"spawnfield: no scene named '{scene}'");
            return 2;
        }
        host.Boot(scene);
        int frames = options.Frames ?? int.MaxValue;
        host.Step(frames);
        if (options.ReportPath is { } path)
            RunReport.From(host.Runtime, host.FramesRun).Write(path);
        return 0;
    }
}
