using Loopmoji.Platform.Replays;

namespace Loopmoji.Server.Verification;

/// <summary>Plays a recorded run through the game and lists the score posted at each death, in order.</summary>
public interface IRunSimulator
{
    IReadOnlyList<long> PostedScores(InputRecording recording);
}
