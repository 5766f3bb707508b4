/*
 * Drives StopWatchdog with a grace of 100 ms and callbacks that only take notes, so no process
 * really ends. One test never answers the signal and waits for the end callback; the other calls
 * Noticed and checks that the callback stays away.
 */
using System.Runtime.InteropServices;
using Loopmoji.App;

namespace Loopmoji.Game.Tests.Quality;

/// <summary>A stop signal ends the game even when its main thread is stuck and never looks at the signal.</summary>
public class StopWatchdogTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    public void A_stuck_main_thread_is_ended_after_the_grace_with_the_settings_saved(PosixSignal signal, int code)
    {
        var saved = 0;
        using var ended = new ManualResetEventSlim();
        var exitCode = 0;
        var watchdog = new StopWatchdog(TimeSpan.FromMilliseconds(100), () => saved++, c =>
        {
            exitCode = c;
            ended.Set();
        });

        // Two signals must still save once. The expected codes are 128 plus the signal's number:
        // 128 + 15 = 143.
        watchdog.Signalled(signal);
        watchdog.Signalled(signal);

        Assert.True(ended.Wait(TimeSpan.FromSeconds(30)), "the watchdog never ended the game");
        Assert.Equal((1, code), (saved, exitCode));
    }

    [Fact]
    public void A_loop_that_sees_the_signal_closes_the_game_itself()
    {
        var ended = false;
        var watchdog = new StopWatchdog(TimeSpan.FromMilliseconds(100), () => { }, _ => ended = true);

        watchdog.Signalled(PosixSignal.SIGTERM);
        watchdog.Noticed();
        // Five times the grace, so a countdown still running would have fired by now.
        Thread.Sleep(500);

        Assert.False(ended);
    }
}
