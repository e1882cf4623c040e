using System.Runtime.InteropServices;

namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// Logging out, a service manager's stop, a closed terminal or Ctrl+C ask the program to stop: it closes as the
/// window's close button does, so the game saves and the profile is closed, instead of the runtime ending the
/// process under it. Only the first request is held back; a second one ends the process as usual, should the
/// game not close.
/// </summary>
internal sealed class StopRequests : IDisposable
{
    private readonly Action _close;
    private readonly PosixSignalRegistration[] _registrations;
    private int _requests;

    private StopRequests(Action close)
    {
        _close = close;
        _registrations = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT }.Select(signal => PosixSignalRegistration.Create(signal, Handle))];
    }

    /// <summary>Calls <paramref name="close"/> (from another thread) at the first stop request, until disposed.</summary>
    public static StopRequests Close(Action close) => new(close);

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _requests) != 1) return;
        context.Cancel = true;
        _close();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
