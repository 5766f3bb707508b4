using System.Text.Json;
using System.Text.Json.Serialization;

namespace Loopmoji.Platform.Services.Online;

/// <summary>The two boards every leaderboard has: the best of all time and the best of today (UTC).</summary>
public static class BoardPeriod
{
    public const string AllTime = "all";
    public const string Daily = "daily";

    public static bool IsKnown(string? period) => period is AllTime or Daily;
}

/// <summary>Why the server refused a score; the game only logs it.</summary>
public static class RejectionReason
{
    public const string VersionMismatch = "version-mismatch";
    public const string DamagedRecording = "damaged-recording";

    /// <summary>An outside input of the recording is larger, or comes more often, than the game makes them.</summary>
    public const string OutOfBounds = "recording-out-of-bounds";
    public const string RecordingTooLong = "recording-too-long";
    public const string ScoreNotReached = "score-not-reached";

    /// <summary>The same run was accepted before, from this player or another.</summary>
    public const string DuplicateRecording = "duplicate-recording";

    /// <summary>The recording names another player than the one submitting it.</summary>
    public const string AnotherPlayersRun = "another-players-run";

    /// <summary>A day's board takes only that day's daily run: the recording is of another day, or not a daily run.</summary>
    public const string WrongDay = "wrong-day";

    /// <summary>A day's board takes runs only on that UTC day and the day after, for players behind UTC.</summary>
    public const string DayClosed = "day-closed";

    /// <summary>The run began without a ticket from this server (offline): it stays on the device's own board.</summary>
    public const string NoTicket = "no-ticket";

    /// <summary>The run's ticket is not one this server signed, or has expired.</summary>
    public const string InvalidTicket = "invalid-ticket";

    /// <summary>The run's ticket went with another run before.</summary>
    public const string TicketUsed = "ticket-used";

    /// <summary>A day's board counts one run per player: the first accepted.</summary>
    public const string DailyAttemptUsed = "daily-attempt-used";
}

public sealed record RegisterRequest(string Name);

public sealed record RegisterResponse(long PlayerId, string Token);

/// <summary>A run ticket (Base64url), for the run about to begin, and when it stops being taken.</summary>
public sealed record TicketResponse(string Ticket, DateTimeOffset ExpiresAt);

/// <summary>A score with the recording of the session that reached it (Base64) and a key that makes a resend harmless.</summary>
public sealed record ScoreSubmission(string Board, long Score, string Key, string Recording);

public sealed record SubmissionResponse(bool Accepted, bool Duplicate, string? Reason, string? Message);

public sealed record BoardEntry(long Rank, long PlayerId, string Name, long Score);

public sealed record BoardPage(string Board, string Period, IReadOnlyList<BoardEntry> Entries);

/// <summary>A player's place on a board and the players just above and below; Me is null before a first score.</summary>
public sealed record PlayerStanding(string Board, string Period, BoardEntry? Me, IReadOnlyList<BoardEntry> Above, IReadOnlyList<BoardEntry> Below);

/// <summary>The best verified run on a day's board and its run recording (Base64), for the daily ghost.</summary>
public sealed record DayBestRun(string Board, BoardEntry Entry, string Recording);

/// <summary>A daily run's claim of its day, made as it begins, with the run's ticket (Base64url).</summary>
public sealed record DayClaimRequest(string Ticket);

/// <summary>Whether the claiming run is the player's counted one of the day: the first ticket to claim it.</summary>
public sealed record DayClaimResponse(bool First);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(RegisterResponse))]
[JsonSerializable(typeof(TicketResponse))]
[JsonSerializable(typeof(DayClaimRequest))]
[JsonSerializable(typeof(DayClaimResponse))]
[JsonSerializable(typeof(ScoreSubmission))]
[JsonSerializable(typeof(SubmissionResponse))]
[JsonSerializable(typeof(BoardPage))]
[JsonSerializable(typeof(PlayerStanding))]
[JsonSerializable(typeof(DayBestRun))]
public sealed partial class LeaderboardJson : JsonSerializerContext;
