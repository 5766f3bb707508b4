using System.Runtime.InteropServices;

namespace Loopmoji.App;

/// <summary>
/// Ctrl+C in a terminal, the SIGTERM of a logout or a service manager, and the SIGHUP of a
/// closed terminal end the session the way the window's close button does: the loop stops
/// after its frame, and the settings, the run's recording and the games database are closed
/// properly instead of being cut off.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile int received;

    /// <param name="watchdog">Ends the game if the loop does not see the signal in time; none by default.</param>
    public StopSignals(StopWatchdog? watchdog = null)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // A second signal ends the process at once, as it would without the game's handling.
                    context.Cancel = received == 0;
                    received = (int)context.Signal;
                    watchdog?.Signalled(context.Signal);
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    /// <summary>The signal that asked the session to end; null before any.</summary>
    public PosixSignal? Received => received == 0 ? null : (PosixSignal)received;

    public void Dispose()
    {
        foreach (var registration in registrations)
            registration.Dispose();
    }
}
