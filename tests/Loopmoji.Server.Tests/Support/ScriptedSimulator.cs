using Loopmoji.Platform.Replays;
using Loopmoji.Server.Verification;

namespace Loopmoji.Server.Tests.Support;

/// <summary>Stands in for the game: every recording "posts" the scores it is given, as the daily run of the day asked for.</summary>
public sealed class ScriptedSimulator(params long[] posted) : IRunSimulator
{
    private int runs;

    public int Runs => runs;

    public ReplayedRun Replay(InputRecording recording, DateOnly? day = null)
    {
        Interlocked.Increment(ref runs);
        return new ReplayedRun(day, posted);
    }
}
