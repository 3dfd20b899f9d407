using System.Runtime.InteropServices;
using Platform.Logging;

namespace Desktop;

/// <summary>SIGTERM and SIGINT end the run the way the window's close button does, so stored data is flushed.</summary>
internal sealed class QuitOnSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    /// <param name="quit">Called on a signal thread: it must only ask the loop to stop.</param>
    public QuitOnSignals(Action quit)
    {
        void Handle(PosixSignalContext context)
        {
            context.Cancel = true;
            Log.Info($"[Desktop] {context.Signal} received: quitting.");
            quit();
        }
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle), PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle)];
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
