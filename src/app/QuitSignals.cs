using System.Runtime.InteropServices;
using Spawnfield.Platform.Core;

namespace Spawnfield.App;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into an orderly quit: the frame loop ends after its frame, quit handling runs
/// and the report is written; the exit status then names the signal the usual way (128 + its number). A second
/// signal while the first is being handled ends the process at once, for a game that no longer answers.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile Runtime? _runtime;
    private int _signal;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (PosixSignal s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(s, Handle));
    }

    /// <summary>The signal that ended the run, or null.</summary>
    public PosixSignal? Received => _signal == 0 ? null : (PosixSignal)_signal;

    /// <summary>The runtime to stop; a signal that came before it existed stops it at once.</summary>
    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        if (_signal != 0)
            runtime.RequestQuit();
    }

    /// <summary>128 plus the signal's number on this system.</summary>
    public static int ExitCode(PosixSignal signal) => 128 + signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => 0,
    };

    public static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => "SIGHUP",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGTERM => "SIGTERM",
        _ => signal.ToString(),
    };

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _signal, (int)context.Signal, 0) != 0)
            return; // The second one is not cancelled: the system's default ends the process.
        context.Cancel = true;
        _runtime?.RequestQuit();
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in _registrations)
            r.Dispose();
    }
}
