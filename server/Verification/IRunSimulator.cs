using Loopmoji.Platform.Replays;

namespace Loopmoji.Server.Verification;

/// <summary>What a replayed run was: the day of the daily run it plays (null: not a daily run) and the score posted at each death, in order.</summary>
public sealed record ReplayedRun(DateOnly? Day, IReadOnlyList<long> Posted);

/// <summary>Plays a recorded run through the game.</summary>
public interface IRunSimulator
{
    /// <param name="day">
    /// For a day's board: the replay's clock stands at that day's noon (UTC) and only that
    /// day's daily run is played. A recording that does not start as one is not played at all,
    /// and the replay stops where its daily run ends, so nothing after it posts.
    /// </param>
    ReplayedRun Replay(InputRecording recording, DateOnly? day = null);
}
