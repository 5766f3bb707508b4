namespace Loopmoji.Platform.Replays;

/// <summary>
/// What a recording says of itself, readable without unpacking its steps; the one header
/// the writers write and the reader reads. Ticket: the leaderboard server's run ticket the
/// run began with (none for a run begun offline), opaque here, checked by the server.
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
    bool FromSnapshot)
{
    /// <summary>The best score the recording posted; 0 when it posted none.</summary>
    public int BestScore => Scores.Count == 0 ? 0 : Math.Max(0, Scores.Max());
}
