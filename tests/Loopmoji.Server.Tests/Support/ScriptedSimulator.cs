using Loopmoji.Platform.Replays;
using Loopmoji.Server.Verification;

namespace Loopmoji.Server.Tests.Support;

/// <summary>Stands in for the game: every recording "posts" the scores it is given.</summary>
public sealed class ScriptedSimulator(params long[] posted) : IRunSimulator
{
    private int runs;

    public int Runs => runs;

    public IReadOnlyList<long> PostedScores(InputRecording recording)
    {
        Interlocked.Increment(ref runs);
        return posted;
    }
}
