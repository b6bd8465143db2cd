using System.Runtime.InteropServices;

namespace Morvale.Client.Engine;

/// <summary>
/// While it lives, a request to stop the process (SIGTERM, SIGINT, SIGHUP, SIGQUIT, or Ctrl+C and
/// closing the console on Windows) ends the frame loop instead of the process, so every component
/// still gets its OnDisable and OnDestroy. The handler only sets a flag: it runs on another thread.
/// </summary>
internal sealed class TerminationSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool asked;

    public TerminationSignals(Action quit)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, c =>
                {
                    // A second request while the loop is stuck in a long frame stops the process as usual.
                    c.Cancel = !asked;
                    asked = true;
                    quit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform knows every signal; the others still work.
            }
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
    }
}
