using System.Runtime.InteropServices;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Trailcast.App;

/// <summary>
/// SIGTERM and SIGINT end the player the way a quit does: the frame loop finishes its frame and
/// tears the scene down (run file, result, goodbye to the host). A second signal while that
/// teardown runs ends the process at once, as the signal would by default.
/// </summary>
public sealed class TerminationSignals : IDisposable
{
    private readonly ApplicationServices _application;
    private readonly PosixSignalRegistration[] _registrations;

    public TerminationSignals(ApplicationServices application)
    {
        _application = application;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }

    // Runs on a thread of the runtime's; quitting is safe from any thread.
    private void OnSignal(PosixSignalContext context)
    {
        if (_application.IsQuitting)
            return;
        context.Cancel = true;
        Log.Info($"{context.Signal} received: closing the player as on a quit.");
        _application.Quit();
    }
}
