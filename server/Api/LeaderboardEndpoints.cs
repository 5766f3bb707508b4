/*
 * Maps the /v1 routes and handles them: registration, run tickets, day claims, score submission
 * and board reads. Gatekeeper runs first and leaves the player id that a token proved on the
 * request, where handlers that need a player fetch it with PlayerOf. A daily run passes through
 * three calls in order: a ticket is issued, its nonce claims the day, and Submit compares the
 * recording's ticket with that claim. Helpers that check input return a ready problem answer, or
 * null when the handler may go on, and their out values count only in the null case.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api.Document;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Telemetry;
using Loopmoji.Server.Tickets;
using Loopmoji.Server.Verification;

namespace Loopmoji.Server.Api;

/// <summary>The HTTP surface: register a device, submit a verified score, read the boards.</summary>
public static partial class LeaderboardEndpoints
{
    /// <summary>
    /// The anchors are \A and \z because $ would also match before a final newline and let such a
    /// key through.
    /// </summary>
    [GeneratedRegex(@"\A[A-Za-z0-9_-]{1,64}\z", RegexOptions.CultureInvariant)]
    private static partial Regex Key();

    /// <summary>Each endpoint with what it answers, for the API document; the gatekeeper's answers hold for all of them.</summary>
    public static void Map(WebApplication app)
    {
        // What is set on the group holds for the routes below. Answers only documents a status;
        // the handlers, Gatekeeper and ErrorAnswers produce it. Gatekeeper reads a token only
        // where AllowancePolicies.Of gives at least one policy; with none, PlayerOf is null and
        // handlers that need a player answer 401.
        var v1 = app.MapGroup("/v1")
            .Spends(AllowancePolicy.Requests)
            .Answers(StatusCodes.Status401Unauthorized, Problems.Unauthorized)
            .Answers(StatusCodes.Status503ServiceUnavailable, Problems.StoreUnavailable)
            .Answers(StatusCodes.Status500InternalServerError, Problems.InternalError);
        v1.MapPost("/players", Register)
            .Produces<RegisterResponse>()
            .Answers(StatusCodes.Status429TooManyRequests, Problems.RegistrationsSpent)
            .Answers(StatusCodes.Status400BadRequest, Problems.InvalidName, Problems.MalformedRequest);
        v1.MapPost("/tickets", Ticket)
            .Produces<TicketResponse>();
        // The day is taken as text and parsed by the handler, so a malformed date gets the
        // UnknownBoard problem rather than a binding error.
        v1.MapPost("/days/{day}/claim", ClaimDay)
            .Accepts<DayClaimRequest>("application/json")
            .Produces<DayClaimResponse>()
            .Answers(StatusCodes.Status400BadRequest, Problems.MalformedRequest, Problems.InvalidTicket)
            .Answers(StatusCodes.Status404NotFound, Problems.UnknownBoard);
        // Submit has no body parameter from which the framework could infer the body, so Accepts
        // declares its type.
        v1.MapPost("/scores", Submit)
            .Spends(AllowancePolicy.Submissions)
            .Accepts<ScoreSubmission>("application/json")
            .Produces<SubmissionResponse>()
            .Answers(StatusCodes.Status400BadRequest, Problems.MalformedRequest, Problems.UnknownBoard, Problems.InvalidKey, Problems.InvalidRecording)
            .Answers(StatusCodes.Status413PayloadTooLarge, Problems.RecordingTooLarge)
            .Answers(StatusCodes.Status415UnsupportedMediaType, Problems.MalformedRequest)
            .Answers(StatusCodes.Status422UnprocessableEntity, Problems.RunRefused)
            .Answers(StatusCodes.Status429TooManyRequests, Problems.TooManyWaiting)
            .Answers(StatusCodes.Status503ServiceUnavailable, Problems.QueueFull);
        Read(v1.MapGet("/boards/{board}", Top)).Produces<BoardPage>();
        Read(v1.MapGet("/boards/{board}/me", Standing)).Produces<PlayerStanding>();
        // This route takes no period, so it skips Read and its 400. Its 404 has two causes, told
        // apart by the problem type: the board is unknown, or it has no run yet.
        v1.MapGet("/boards/{board}/best-run", BoardBestRun).Produces<DayBestRun>().Answers(StatusCodes.Status404NotFound, Problems.UnknownBoard, Problems.NoRun);
        // A literal segment wins over a parameter in routing, so /boards/x/me and
        // /boards/x/best-run reach the handlers above and do not arrive here with "me" or
        // "best-run" as the day.
        Read(v1.MapGet("/boards/{board}/{day}", DayTop)).Produces<BoardPage>();
        Read(v1.MapGet("/boards/{board}/{day}/me", DayStanding)).Produces<PlayerStanding>();
        v1.MapGet("/boards/{board}/{day}/best-run", BestRun).Produces<DayBestRun>().Answers(StatusCodes.Status404NotFound, Problems.UnknownBoard, Problems.NoRun);
    }

    /// <summary>A board read with a period.</summary>
    private static RouteHandlerBuilder Read(RouteHandlerBuilder read) => read
        .Answers(StatusCodes.Status400BadRequest, Problems.UnknownPeriod)
        .Answers(StatusCodes.Status404NotFound, Problems.UnknownBoard);

    /// <summary>
    /// Checks the name, takes one registration from the address's daily allowance, then stores the
    /// player. The order matters: a refused name returns before the allowance is touched.
    /// </summary>
    private static async Task<IResult> Register(
        RegisterRequest request, HttpContext http, IScoreRepository repository, LeaderboardOptions options, TimeProvider clock, CancellationToken ct)
    {
        if (!PlayerNames.TryClean(request.Name, out var name, out var problem))
            return Problems.Answer(StatusCodes.Status400BadRequest, Problems.InvalidName, problem);
        var now = clock.GetUtcNow();
        // Connections without a remote address share the empty key, and so share one allowance.
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "";
        if (!await repository.TakeRegistrationAsync(address, BoardDays.Key(now), options.RegistrationsPerAddressPerDay, ct))
        {
            // The time left until the next UTC midnight, when the day key changes: at 22:30 UTC it
            // is 1 h 30 min, and at midnight exactly a full 24 hours.
            var wait = now.UtcDateTime.Date.AddDays(1) - now.UtcDateTime;
            return Problems.Answer(StatusCodes.Status429TooManyRequests, Problems.RegistrationsSpent,
                $"this address has registered {options.RegistrationsPerAddressPerDay} players today; try again after midnight UTC", wait);
        }
        // The repository is handed only the hash. The secret itself goes out in this answer alone,
        // inside the token, so the client has to keep it.
        var secret = PlayerTokens.NewSecret();
        var id = await repository.AddPlayerAsync(name, PlayerTokens.Hash(secret), ct);
        return Results.Ok(new RegisterResponse(id, PlayerTokens.Format(id, secret)));
    }

    /// <summary>A ticket for the run the player is about to begin: a score counts only from a run begun with one.</summary>
    private static IResult Ticket(HttpContext http, RunTickets tickets, TimeProvider clock)
    {
        if (Gatekeeper.PlayerOf(http) is not { } playerId)
            return NoToken();
        var ticket = tickets.Issue(playerId, clock.GetUtcNow());
        // The new ticket is read back to learn its expiry, so the client is told the same time
        // that Read goes by. A ticket just issued must be readable; a null here would throw on the
        // next line.
        var read = tickets.Read(ticket, clock.GetUtcNow(), out _)!;
        return Results.Ok(new TicketResponse(System.Buffers.Text.Base64Url.EncodeToString(ticket), read.ExpiresAt));
    }

    /// <summary>
    /// A daily run claims its day as it begins, with its ticket: the first ticket to claim a
    /// player's day is the one whose run counts on that day's boards; the others are practice.
    /// </summary>
    private static async Task<IResult> ClaimDay(string day, DayClaimRequest request, HttpContext http, IScoreRepository repository, RunTickets tickets, TimeProvider clock, CancellationToken ct)
    {
        if (Gatekeeper.PlayerOf(http) is not { } playerId)
            return NoToken();
        var now = clock.GetUtcNow();
        // The exact format demands two-digit months and days. A text that is no date and a day
        // that is not open get the same 404.
        if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var date) || !BoardIds.IsOpen(date, now))
            return Problems.Answer(StatusCodes.Status404NotFound, Problems.UnknownBoard, "a day is claimed on that UTC day or the day after, as yyyy-MM-dd");
        // Base64url yields three bytes for four characters, so a buffer as long as the text is
        // always large enough: 40 characters decode to 30 bytes, and the slice below drops the
        // rest.
        var bytes = new byte[request.Ticket.Length];
        if (!System.Buffers.Text.Base64Url.TryDecodeFromChars(request.Ticket, bytes, out var length))
            return Problems.Answer(StatusCodes.Status400BadRequest, Problems.InvalidTicket, "the ticket is not Base64url");
        // Two failures meet here: Read returns null and gives its reason in invalid, or the ticket
        // is readable but was issued to another player, where the fallback text applies.
        if (tickets.Read(bytes[..length], now, out var invalid) is not { } ticket || ticket.PlayerId != playerId)
            return Problems.Answer(StatusCodes.Status400BadRequest, Problems.InvalidTicket, invalid ?? "the ticket is another player's");
        // What is stored for the day is the ticket's nonce, which Submit later compares with the
        // ticket in the recording. The answer is 200 whichever ticket holds the day; the body
        // carries the result.
        return Results.Ok(new DayClaimResponse(await repository.ClaimDayAsync(BoardDays.Key(date), playerId, ticket.Nonce, ct)));
    }

    /// <summary>
    /// Reads the body itself, so that while the submission waits for its verification only the
    /// compressed recording is held, not the request's Base64 text.
    /// </summary>
    private static async Task<IResult> Submit(
        HttpContext http, IScoreRepository repository, IVerifiers verifiers, LeaderboardOptions options, RunTickets tickets, TimeProvider clock, ServerMetrics metrics)
    {
        if (Gatekeeper.PlayerOf(http) is not { } playerId)
            return NoToken();
        // ReadFromJsonAsync throws InvalidOperationException on a body that is not declared as
        // JSON, which ErrorAnswers would turn into a 500, so the content type is tested first.
        if (!http.Request.HasJsonContentType())
            return Problems.Answer(StatusCodes.Status415UnsupportedMediaType, Problems.MalformedRequest, "the body must be application/json");
        ScoreSubmission? submission;
        try
        {
            // Only JsonException is caught. A BadHttpRequestException, such as for a body over the
            // server's limit, goes on to ErrorAnswers, which keeps its status.
            submission = await http.Request.ReadFromJsonAsync(LeaderboardJson.Default.ScoreSubmission, http.RequestAborted);
        }
        catch (JsonException e)
        {
            return Problems.Answer(StatusCodes.Status400BadRequest, Problems.MalformedRequest, $"the body is not a score submission ({e.Message})");
        }
        // The JSON literal null is valid JSON and deserializes to null without an exception.
        if (submission is null)
            return Problems.Answer(StatusCodes.Status400BadRequest, Problems.MalformedRequest, "the body is null");
        if (Unpack(submission, options, out var recording, out var day) is { } problem)
            return problem;
        // The small fields are copied out and the reference dropped, because a local that lives
        // across an await is kept alive by the async method, and with it the long Base64 string.
        var (board, key, claimed) = (submission.Board, submission.Key, submission.Score);
        submission = null;

        // Looked up before the day, ticket and claim checks, so that a retry with the same key
        // gets its stored outcome even if the day has closed since.
        if (await repository.OutcomeAsync(playerId, key, http.RequestAborted) is { } stored)
            return Answer(stored, retry: true);
        var now = clock.GetUtcNow();
        // The day is null for a board that is not tied to one, and then neither this check nor the
        // claim check applies.
        if (day is { } boardDay && !BoardIds.IsOpen(boardDay, now))
            return Refused(metrics, new StoredOutcome(false, RejectionReason.DayClosed, $"{board} takes runs on its UTC day and the day after only"));
        // Comes before the claim check because that needs the ticket read from the recording. A
        // null refusal means that header and ticket can be used.
        if (RecordingCheck.Refusal(recording, playerId, options, tickets, now, out var header, out var ticket) is { } refusal)
            return Refused(metrics, refusal);
        // "is var claim" matches null too, so it only names the result. The comparison then has
        // three outcomes: no claim gives null, which is not true, and refuses; another nonce gives
        // false and refuses; an equal nonce gives true and lets the run pass.
        if (day is { } claimedDay && await repository.DayClaimAsync(BoardDays.Key(claimedDay), playerId, http.RequestAborted) is var claim
            && claim?.AsSpan().SequenceEqual(ticket.Nonce) != true)
        {
            // Like the refusals above, this one is counted and answered but not stored here, so
            // sending the same key again runs the checks again.
            return Refused(metrics, new StoredOutcome(false, RejectionReason.DailyAttemptUsed, claim is null
                ? $"{board} counts the daily run that claimed its day as it began, and no run of yours did"
                : $"{board} counts the daily run that claimed its day first, and this is another"));
        }

        var address = http.Connection.RemoteIpAddress?.ToString() ?? "";
        var known = await repository.HasAcceptedScoreAsync(playerId, http.RequestAborted);
        // Carries the time read once above, so the day check, the recording check and the queued
        // submission share one moment.
        var offered = new Submission(playerId, address, board, day, key, claimed, recording, header.FrameCount, now) { Ticket = ticket, Known = known };
        // The verifiers either turn the submission away, with a wait for the client, or take it
        // and hand back a task for its outcome. Only the latter leads to a verdict on the run.
        switch (await verifiers.OfferAsync(offered, http.RequestAborted))
        {
            case Admission.QueueFull full:
                metrics.Refused(Problems.QueueFull);
                return Problems.Answer(StatusCodes.Status503ServiceUnavailable, Problems.QueueFull,
                    "every simulator is busy and the queue is full; try again later", full.RetryAfter);
            case Admission.TooManyWaiting many:
                metrics.Refused(Problems.TooManyWaiting);
                return Problems.Answer(StatusCodes.Status429TooManyRequests, Problems.TooManyWaiting,
                    $"this address already has {options.WaitingPerAddress} submissions waiting", many.RetryAfter);
            case Admission.Taken taken:
                // A client that hangs up stops waiting here; the verification goes on and stores its outcome for the retry.
                var done = await taken.Outcome.WaitAsync(http.RequestAborted);
                // The client is told "duplicate" if either the admission was a retry or the
                // finished outcome turned out to be an earlier one.
                return Answer(done.Outcome, taken.Retry || done.Earlier);
            default:
                // A new kind of Admission needs its own case above; until then it ends here and
                // ErrorAnswers logs it and answers 500.
                throw new InvalidOperationException($"unknown admission {offered}");
        }
    }

    /// <summary>
    /// Turns the submission into a board day and raw recording bytes. Returns null on success; on a
    /// problem the recording stays empty.
    /// </summary>
    private static IResult? Unpack(ScoreSubmission submission, LeaderboardOptions options, out byte[] recording, out DateOnly? day)
    {
        recording = [];
        // An unknown board is a 400 here, since it is named in the body; the read routes, where it
        // is part of the path, answer 404.
        if (!BoardIds.TryResolve(submission.Board, options, out day))
            return Problems.Answer(StatusCodes.Status400BadRequest, Problems.UnknownBoard, $"scores go to one of: {BoardList(options)}");
        if (!Key().IsMatch(submission.Key))
            return Problems.Answer(StatusCodes.Status400BadRequest, Problems.InvalidKey, "the key is 1 to 64 letters, digits, '-' or '_'");
        // Judged from the text's length alone, before a buffer is allocated. Eight characters
        // ending in "==" give 8 / 4 * 3 - 2 = 4 bytes.
        if (DecodedBytesAtMost(submission.Recording) > options.MaxRecordingBytes)
            return Problems.Answer(StatusCodes.Status413PayloadTooLarge, Problems.RecordingTooLarge, $"recordings are at most {options.MaxRecordingBytes} bytes");
        // Sized without regard to padding, so it can be up to two bytes too long: for those eight
        // characters it holds 6, length comes back as 4, and the slice keeps 4.
        var buffer = new byte[submission.Recording.Length * 3 / 4];
        if (!Convert.TryFromBase64String(submission.Recording, buffer, out var length))
            return Problems.Answer(StatusCodes.Status400BadRequest, Problems.InvalidRecording, "the recording is not Base64");
        recording = buffer[..length];
        return null;
    }

    /// <summary>What Base64 text decodes to at most: three bytes for every four characters, less the padding.</summary>
    private static long DecodedBytesAtMost(string base64) =>
        (long)base64.Length / 4 * 3 - (base64.EndsWith("==", StringComparison.Ordinal) ? 2 : base64.EndsWith('=') ? 1 : 0);

    /// <summary>Refused before it queued: the verifier counts the refusals it makes itself.</summary>
    private static IResult Refused(ServerMetrics metrics, StoredOutcome refusal)
    {
        // The reason doubles as the metric's label, so a refusal passed in here must have one.
        metrics.Refused(refusal.Reason!);
        return Answer(refusal, retry: false);
    }

    /// <summary>
    /// Gives a fresh verdict and a stored one the same shape: 200 if accepted, otherwise 422. A
    /// retry changes only the duplicate flag. The detail falls back from message to reason to a
    /// fixed word.
    /// </summary>
    private static IResult Answer(StoredOutcome outcome, bool retry) => outcome.Accepted
        ? Results.Ok(new SubmissionResponse(true, retry, null, null))
        : Problems.Answer(StatusCodes.Status422UnprocessableEntity, Problems.RunRefused, outcome.Message ?? outcome.Reason ?? "refused",
            extensions: new Dictionary<string, object?>
            {
                // The fields of a submission's answer, for clients that read refusals as they read acceptances.
                ["accepted"] = false,
                ["duplicate"] = retry,
                ["reason"] = outcome.Reason,
                ["message"] = outcome.Message,
            });

    private static async Task<IResult> Top(string board, string? period, BoardTops tops, LeaderboardOptions options, TimeProvider clock, CancellationToken ct)
    {
        if (BoardProblem(board, period, options) is { } problem)
            return problem;
        // A missing period reads as all time, both in the key used here and in the name the page
        // reports.
        var entries = await tops.TopAsync(board, PeriodKey(period, clock), ct);
        return Results.Ok(new BoardPage(board, period ?? BoardPeriod.AllTime, entries));
    }

    private static async Task<IResult> Standing(
        string board, string? period, HttpContext http, BoardStandings standings, LeaderboardOptions options, TimeProvider clock, CancellationToken ct)
    {
        // The token is asked for before the board is checked, so a request without one gets 401
        // even for a board that does not exist.
        if (Gatekeeper.PlayerOf(http) is not { } playerId)
            return NoToken();
        if (BoardProblem(board, period, options) is { } problem)
            return problem;
        var (me, above, below) = await standings.StandingAsync(board, PeriodKey(period, clock), playerId, ct);
        return Results.Ok(new PlayerStanding(board, period ?? BoardPeriod.AllTime, me, above, below));
    }

    private static async Task<IResult> DayTop(string board, string day, string? period, BoardTops tops, LeaderboardOptions options, CancellationToken ct)
    {
        if (DayBoardProblem(board, day, period, options, out var id) is { } problem)
            return problem;
        // A day's board is stored under its own id, "board/day", so its whole ranking sits under
        // the all-time key. The daily key would select today instead of the day in the path.
        var entries = await tops.TopAsync(id, SqlScoreRepository.AllTime, ct);
        return Results.Ok(new BoardPage(id, BoardPeriod.AllTime, entries));
    }

    private static async Task<IResult> DayStanding(
        string board, string day, string? period, HttpContext http, BoardStandings standings, LeaderboardOptions options, CancellationToken ct)
    {
        if (Gatekeeper.PlayerOf(http) is not { } playerId)
            return NoToken();
        if (DayBoardProblem(board, day, period, options, out var id) is { } problem)
            return problem;
        // As in DayTop, the combined id already selects the day, and the period is fixed to all
        // time.
        var (me, above, below) = await standings.StandingAsync(id, SqlScoreRepository.AllTime, playerId, ct);
        return Results.Ok(new PlayerStanding(id, BoardPeriod.AllTime, me, above, below));
    }

    private static async Task<IResult> BestRun(string board, string day, IScoreRepository repository, LeaderboardOptions options, CancellationToken ct)
    {
        // With a null period the check can fail only on the board or the day, so this route never
        // answers UnknownPeriod.
        if (DayBoardProblem(board, day, null, options, out var id) is { } problem)
            return problem;
        if (await repository.DayBestAsync(id, ct) is not { } best)
            return Problems.Answer(StatusCodes.Status404NotFound, Problems.NoRun, $"{id} has no verified run yet");
        // The recording goes out as standard Base64, the form Submit takes it in; tickets use
        // Base64url instead.
        return Results.Ok(new DayBestRun(id, best.Entry, Convert.ToBase64String(best.Recording)));
    }

    private static async Task<IResult> BoardBestRun(string board, IScoreRepository repository, LeaderboardOptions options, CancellationToken ct)
    {
        if (BoardProblem(board, null, options) is { } problem)
            return problem;
        // The same lookup as for a day's board, but given the plain board name as its id.
        if (await repository.DayBestAsync(board, ct) is not { } best)
            return Problems.Answer(StatusCodes.Status404NotFound, Problems.NoRun, $"{board} has no verified run yet");
        return Results.Ok(new DayBestRun(board, best.Entry, Convert.ToBase64String(best.Recording)));
    }

    /// <summary>
    /// Reached when the request had no Authorization header: Gatekeeper lets such a request
    /// through, but answers a malformed or unknown token itself.
    /// </summary>
    private static IResult NoToken() =>
        Problems.Answer(StatusCodes.Status401Unauthorized, Problems.Unauthorized, "this request needs \"Authorization: Bearer <token>\" from registration");

    /// <summary>
    /// Null means the board and period can be used. Names are compared ordinally, so case matters,
    /// and an unknown board is reported before an unknown period.
    /// </summary>
    private static IResult? BoardProblem(string board, string? period, LeaderboardOptions options)
    {
        if (!options.Boards.Contains(board, StringComparer.Ordinal))
            return Problems.Answer(StatusCodes.Status404NotFound, Problems.UnknownBoard, $"the boards are: {BoardList(options)}");
        if (period is not null && !BoardPeriod.IsKnown(period))
            return Problems.Answer(StatusCodes.Status400BadRequest, Problems.UnknownPeriod, $"the period is {BoardPeriod.AllTime} or {BoardPeriod.Daily}");
        return null;
    }

    /// <summary>A day's board is the day's already, so it has the one period.</summary>
    private static IResult? DayBoardProblem(string board, string day, string? period, LeaderboardOptions options, out string id)
    {
        // Set before the checks because an out parameter needs a value on every path; callers use
        // it only after a null result.
        id = $"{board}/{day}";
        // The board must be a configured name on its own and the combined id must resolve as well.
        // BoardIds.IsOpen is not asked here, unlike in Submit, because reading a day is not bound
        // to the time for submitting to it.
        if (!options.Boards.Contains(board, StringComparer.Ordinal) || !BoardIds.TryResolve(id, options, out _))
            return Problems.Answer(StatusCodes.Status404NotFound, Problems.UnknownBoard, $"a day's board is one of {BoardList(options)}, a slash and a UTC date (yyyy-MM-dd)");
        // Daily is a known period but is refused here; leaving the period out is the same as
        // asking for all time.
        if (period is not null && period != BoardPeriod.AllTime)
            return Problems.Answer(StatusCodes.Status400BadRequest, Problems.UnknownPeriod, $"a day's board has the one period, {BoardPeriod.AllTime}");
        return null;
    }

    private static string BoardList(LeaderboardOptions options) => string.Join(", ", options.Boards);

    /// <summary>
    /// Anything but the daily period falls to the all-time key, even an unknown word, so
    /// BoardProblem has to run first. Daily means the current UTC day at the time of the request.
    /// </summary>
    private static string PeriodKey(string? period, TimeProvider clock) =>
        period == BoardPeriod.Daily ? BoardDays.Key(clock.GetUtcNow()) : SqlScoreRepository.AllTime;
}
