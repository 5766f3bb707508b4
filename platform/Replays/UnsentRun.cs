namespace Loopmoji.Platform.Replays;

/// <summary>Why a run will not go to the leaderboard server as a verified score.</summary>
public enum UnsentReason
{
    /// <summary>It goes (it has a ticket), or there is no server to send it to.</summary>
    None,

    /// <summary>The server was out of reach when the run began.</summary>
    Offline,

    /// <summary>The server had not yet handed out the run's ticket when it began.</summary>
    NoTicket,
}

/// <summary>
/// The world's note of why the run being played stays on this device, made as the run begins
/// from what its ticket was. Kept out of the run's snapshot and hash: the player is told, play is not changed.
/// </summary>
public sealed class UnsentRun
{
    public UnsentReason Reason { get; set; }
}
