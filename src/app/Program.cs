using System.Diagnostics.CodeAnalysis;
using Spawnfield.Game.Content;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Storage;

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
        if (options.CheckPaths() is { } pathError)
        {
            Console.Error.WriteLine($"spawnfield: {pathError}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // A file named on the command line is relative to where the game was started.
        if (options.RemoteConfig is { } rc && !rc.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !rc.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            options = options with { RemoteConfig = Path.GetFullPath(rc) };
        // One copy of the game per data folder: a second would rewrite the first one's saves.
        Folders folders = Folders.FromEnvironment(options.DataDir);
        using DataFolderLock? hold = DataFolderLock.TryAcquire(folders.DataDir, out DataFolderLock.Outcome held, out string? lockProblem);
        if (held == DataFolderLock.Outcome.HeldByAnother)
        {
            Console.Error.WriteLine($"spawnfield: the game is already running: {lockProblem}");
            return 1;
        }
        // A folder that cannot hold the lock cannot hold saves either; the store says so in the window.
        using var signals = new QuitSignals();
        int code = options.Headless ? RunHeadless(options, signals) : GameWindow.Run(options, signals, development);
        if (signals.Received is { } signal)
        {
            Console.Error.WriteLine($"spawnfield: ended by {QuitSignals.Name(signal)}");
            return QuitSignals.ExitCode(signal);
        }
        return code;
    }

    /// <summary>Writes the report after quit handling has run; a write that fails is one line and exit code 1.</summary>
    internal static int WriteReport(CommandLine options, RunReport? report, Runtime runtime)
    {
        if (options.ReportPath is not { } path || report is null)
            return 0;
        // Warnings of the quit handling count too.
        string full = Path.GetFullPath(path);
        if (report with { warningsLogged = runtime.Log.WarningCount, errorsLogged = runtime.Log.ErrorCount } is var final && final.Write(full) is { } failure)
        {
            Console.Error.WriteLine($"spawnfield: the report could not be written to {full} ({failure})");
            return 1;
        }
        return 0;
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
        // The file sink never throws: a log it cannot write is said once on the terminal.
        sink ??= new TeeLogSink(new FileLogSink(Path.Combine(folders.StateDir, "spawnfield.log")), new ConsoleLogSink(plainLines: options.Log));
        return new RuntimeOptions { Folders = folders, Seed = options.Seed, LogSink = sink };
    }

    private static int RunHeadless(CommandLine options, QuitSignals signals)
    {
        if (!LoadCatalogues(out Catalogues? catalogues))
            return 1;
        RuntimeOptions runtimeOptions = BuildRuntimeOptions(options);
        RunReport? report;
        Runtime runtime;
        using (var host = new HeadlessHost(runtimeOptions))
        {
            runtime = host.Runtime;
            signals.Attach(runtime);
            RunStats.AttachIfAsked(runtime);
            host.Runtime.Log.ForceEnabled = options.Log;
            RemoteConfigSource.Override = options.RemoteConfig;
            GameContent.Register(host.Runtime, catalogues);
            string scene = options.Scene ?? GameContent.StartScene;
            if (!host.Runtime.Scenes.IsRegistered(scene))
            {
                Console.Error.WriteLine($"spawnfield: no scene named '{scene}'");
                return 2;
            }
            host.Boot(scene);
            host.Step(options.Frames ?? int.MaxValue);
            report = RunReport.From(host.Runtime, host.FramesRun);
        }
        (runtimeOptions.LogSink as IDisposable)?.Dispose();
        return WriteReport(options, report, runtime);
    }
}
