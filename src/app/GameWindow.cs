/*
 * Starts the game in a window and returns the process exit code. It tests for a display and loads
 * the catalogues first, so either failure is reported before a host exists. Then it builds the
 * host, registers the content, opens the window and runs the chosen scene. The runtime and the
 * report outlive the host, because the report file is written after the host and the log sink are
 * disposed.
 */
using Spawnfield.Game.Content;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Raylib;

namespace Spawnfield.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class GameWindow
{
    /// <param name="development">Adds the development host's scenes and overlays; the shipped game has none.</param>
    public static int Run(CommandLine options, QuitSignals signals, Action<WindowHost>? development = null)
    {
        if (!WindowHost.DisplayAvailable(out string reason))
        {
            Console.Error.WriteLine($"spawnfield: {reason}");
            return 1;
        }
        if (!Program.LoadCatalogues(out Spawnfield.Game.Content.Catalogues? catalogues))
            return 1;
        var window = new WindowOptions
        {
            Width = options.Size?.Width ?? 1280,
            Height = options.Size?.Height ?? 720,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath is { } shot ? Path.GetFullPath(shot) : null,
        };
        RuntimeOptions runtimeOptions = Program.BuildRuntimeOptions(options);
        RunReport report;
        Runtime runtime;
        bool shotFailed;
        using (var host = new WindowHost(runtimeOptions, window))
        {
            runtime = host.Runtime;
            signals.Attach(runtime);
            RunStats.AttachIfAsked(runtime);
            host.Runtime.Log.ForceEnabled = options.Log;
            Game.Services.RemoteConfigSource.Override = options.RemoteConfig;
            GameContent.Register(host.Runtime, catalogues);
            development?.Invoke(host);
            string scene = options.Scene ?? GameContent.StartScene;
            // Looked up after the game and the development hook have registered their scenes, and
            // before Open, so a mistyped name ends with code 2 and no window.
            if (!host.Runtime.Scenes.IsRegistered(scene))
            {
                Console.Error.WriteLine($"spawnfield: no scene named '{scene}'");
                return 2;
            }
            if (!host.Open())
                return 1;
            CodeWarmup.StartOnce(typeof(GameContent).Assembly, typeof(Runtime).Assembly, typeof(WindowHost).Assembly);
            host.Boot(scene);
            host.Run();
            // Taken while the host is still alive; WriteReport later replaces the warning and
            // error counts with the runtime's final ones.
            report = RunReport.From(host.Runtime, host.FramesRun);
            // A run that ended early has said so already; this is the write that failed.
            shotFailed = window.ScreenshotPath is not null && host.FramesRun == options.Frames && !host.ScreenshotSaved;
        }
        (runtimeOptions.LogSink as IDisposable)?.Dispose();
        int code = Program.WriteReport(options, report, runtime);
        // A lost screenshot gives exit code 1 even when the report was written.
        if (shotFailed)
        {
            Console.Error.WriteLine($"spawnfield: the screenshot could not be written to {window.ScreenshotPath}");
            code = 1;
        }
        return code;
    }
}
