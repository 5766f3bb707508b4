namespace Loopmoji.Platform.Replays;

/// <summary>
/// What a recording says of itself, readable without unpacking its steps; the one header
/// the writers write and the reader reads. Ticket: the leaderboard server's run ticket the
/// run began with (none for a run begun offline), opaque here, checked by the server. A
/// run's recording has a label once its Play was pressed, and the step of that press: the
/// steps before it are the menu time the run inherits its state through, which a watch skips.
/// </summary>
public sealed record RecordingHeader(
    string GameVersion,
    ulong Seed,
    long? PlayerId,
    byte[]? Ticket,
    DateTime RecordedAtUtc,
    int FrameCount,
    IReadOnlyList<int> Scores,
    IReadOnlyList<string> Achievements,
    ulong EndHash,
    bool FromSnapshot,
    RunLabel? Label = null,
    int PlayStep = -1)
{
    /// <summary>The best score the recording posted; without one, the score its run ended at (0 when it has no label).</summary>
    public int BestScore => Scores.Count > 0 ? Scores.Max() : Label?.Score ?? 0;
}
