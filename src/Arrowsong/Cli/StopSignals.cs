using System.Runtime.InteropServices;

namespace Arrowsong.Cli;

/// <summary>
/// Ctrl-C (SIGINT) and a service manager's stop (SIGTERM) as a request for a command that runs until told to stop.
/// The first signal is caught and completes <see cref="Requested"/>; a second one, while the command is still
/// stopping, is left to end the process at once, as a user pressing Ctrl-C twice expects.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly TaskCompletionSource<PosixSignal?> _requested = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly CancellationTokenRegistration _cancelled;

    /// <param name="cancel">Cancelling it is a request too (one with no signal): an in-process caller's stop.</param>
    public StopSignals(CancellationToken cancel)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // then the signal keeps its usual effect
        }
        _cancelled = cancel.Register(() => _requested.TrySetResult(null));
    }

    /// <summary>Completes with the signal that asked to stop, or null when the token was cancelled.</summary>
    public Task<PosixSignal?> Requested => _requested.Task;

    public void Dispose()
    {
        _cancelled.Dispose();
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }

    // runs on the runtime's signal thread: it only records the request, the stopping is done by the command
    private void OnSignal(PosixSignalContext context)
    {
        if (_requested.TrySetResult(context.Signal)) context.Cancel = true;
    }
}
