using System.Runtime.InteropServices;

namespace Loopmoji.App;

/// <summary>
/// Ends the game when a stop signal came and the main loop did not notice it in time: a main
/// thread stuck in a call that never returns would otherwise keep the game open until it is
/// killed. It saves what can be saved without the main thread (the stored settings) and exits
/// with 128 plus the signal's number.
/// </summary>
internal sealed class StopWatchdog(TimeSpan grace, Action save, Action<int> exit)
{
    /// <summary>Well inside the two seconds a service manager or a logout waits before it kills.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(1.5);

    private readonly ManualResetEventSlim noticed = new();
    private int armed;

    /// <summary>Starts the wait, once, on a thread of its own.</summary>
    public void Signalled(PosixSignal signal)
    {
        if (Interlocked.Exchange(ref armed, 1) != 0)
            return;
        new Thread(() => Watch(signal)) { IsBackground = true, Name = "stop watchdog" }.Start();
    }

    /// <summary>The main loop saw the signal and closes the game itself.</summary>
    public void Noticed() => noticed.Set();

    private void Watch(PosixSignal signal)
    {
        if (noticed.Wait(grace))
            return;
        Loopmoji.Platform.Log.Error($"{signal}: the game did not close within {grace.TotalSeconds:0.#} s, so it saves what it can and ends now");
        try
        {
            save();
        }
        catch (Exception e)
        {
            Loopmoji.Platform.Log.Error($"Saving before the forced end failed: {e.Message}");
        }
        exit(128 + SignalNumber(signal));
    }

    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => 0,
    };
}
