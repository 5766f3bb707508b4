/*
 * Checks how StartedParts shuts down: each part is registered with a name and a stop action in
 * start order, and StopAll runs the actions last to first, reporting one that throws through
 * Failed and the log.
 */
using Loopmoji.App;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Launch;

public class StartedPartsTests
{
    [Fact]
    public void Parts_stop_in_the_reverse_of_their_start_and_a_stop_that_throws_leaves_the_others_running()
    {
        // A world of the test's own keeps its log lines from the other tests' listeners.
        using var entered = new World().Enter();
        using var logs = new LogCapture();
        var stopped = new List<string>();
        var failures = 0;
        var parts = new StartedParts { Failed = () => failures++ };
        parts.Started("report", () => stopped.Add("report"));
        parts.Started("world", () => stopped.Add("world"));
        parts.Started("window", () => throw new IOException("the window would not close"));
        parts.Started("ghost", () => stopped.Add("ghost"));

        parts.StopAll();
        // A second call must stop nothing again: a repeat would double the names in the list and
        // bring failures to 2.
        parts.StopAll();

        Assert.Equal(["ghost", "world", "report"], stopped);
        Assert.Equal(1, failures);
        Assert.Contains(logs.Lines, l => l.Line.StartsWith("Unhandled exception while the window stopped: System.IO.IOException: the window would not close", StringComparison.Ordinal));
    }
}
