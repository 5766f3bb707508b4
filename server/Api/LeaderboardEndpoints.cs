using System.Globalization;
using System.Text.RegularExpressions;
using Loopmoji.Game;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Verification;

namespace Loopmoji.Server.Api;

/// <summary>The HTTP surface: register a device, submit a verified score, read the boards.</summary>
public static partial class LeaderboardEndpoints
{
    private const int MaxNameLength = 32;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex Identifier();

    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");
        v1.MapPost("/players", Register);
        v1.MapPost("/scores", Submit);
        v1.MapGet("/boards/{board}", Top);
        v1.MapGet("/boards/{board}/me", Standing);
        app.MapGet("/health", () => Results.Ok());
    }

    private static async Task<IResult> Register(RegisterRequest request, IScoreRepository repository, CancellationToken ct)
    {
        var secret = PlayerTokens.NewSecret();
        var id = await repository.AddPlayerAsync(CleanName(request.Name), PlayerTokens.Hash(secret), ct);
        return Results.Ok(new RegisterResponse(id, PlayerTokens.Format(id, secret)));
    }

    private static async Task<IResult> Submit(
        ScoreSubmission submission, HttpContext http, IScoreRepository repository, RunVerifier verifier,
        LeaderboardOptions options, TimeProvider clock, CancellationToken ct)
    {
        if (await AuthenticateAsync(http, repository, ct) is not { } playerId)
            return Results.Unauthorized();
        if (!Identifier().IsMatch(submission.Board) || !Identifier().IsMatch(submission.Key) || submission.Score < 0)
            return Results.BadRequest("board and key are 1 to 64 letters, digits, '-' or '_'; the score is not negative");
        if ((long)submission.Recording.Length * 3 / 4 > options.MaxRecordingBytes)
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        var recording = new byte[submission.Recording.Length * 3 / 4];
        if (!Convert.TryFromBase64String(submission.Recording, recording, out var length))
            return Results.BadRequest("the recording is not Base64");
        if (await repository.HasSubmissionAsync(playerId, submission.Key, ct))
            return Results.Ok(new SubmissionResponse(true, true, null, null));

        var verdict = await verifier.VerifyAsync(recording[..length], submission.Score, ct);
        if (!verdict.Accepted)
            return Results.UnprocessableEntity(new SubmissionResponse(false, false, verdict.Reason, verdict.Message));
        var now = clock.GetUtcNow();
        var stored = await repository.AddScoreAsync(
            new NewScore(playerId, submission.Board, submission.Score, submission.Key, GameVersion.Current, DayKey(now), now.ToUnixTimeMilliseconds()), ct);
        return Results.Ok(new SubmissionResponse(true, !stored, null, null));
    }

    private static async Task<IResult> Top(string board, string? period, IScoreRepository repository, LeaderboardOptions options, TimeProvider clock, CancellationToken ct)
    {
        if (!TryPeriodKey(board, period, clock, out var key))
            return Results.BadRequest("unknown board or period");
        var entries = await repository.TopAsync(board, key, options.TopCount, ct);
        return Results.Ok(new BoardPage(board, period ?? BoardPeriod.AllTime, entries));
    }

    private static async Task<IResult> Standing(
        string board, string? period, HttpContext http, IScoreRepository repository, LeaderboardOptions options, TimeProvider clock, CancellationToken ct)
    {
        if (await AuthenticateAsync(http, repository, ct) is not { } playerId)
            return Results.Unauthorized();
        if (!TryPeriodKey(board, period, clock, out var key))
            return Results.BadRequest("unknown board or period");
        var (me, above, below) = await repository.StandingAsync(board, key, playerId, options.Neighbours, ct);
        return Results.Ok(new PlayerStanding(board, period ?? BoardPeriod.AllTime, me, above, below));
    }

    private static async Task<long?> AuthenticateAsync(HttpContext http, IScoreRepository repository, CancellationToken ct)
    {
        if (!PlayerTokens.TryParse(http.Request.Headers.Authorization, out var playerId, out var secret))
            return null;
        var stored = await repository.TokenHashAsync(playerId, ct);
        return stored is not null && PlayerTokens.Matches(secret, stored) ? playerId : null;
    }

    private static bool TryPeriodKey(string board, string? period, TimeProvider clock, out string key)
    {
        key = period switch
        {
            null or BoardPeriod.AllTime => SqlScoreRepository.AllTime,
            BoardPeriod.Daily => DayKey(clock.GetUtcNow()),
            _ => "",
        };
        return key.Length > 0 && Identifier().IsMatch(board);
    }

    private static string DayKey(DateTimeOffset now) => now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static string CleanName(string? name)
    {
        var kept = new string((name ?? "").Where(static c => !char.IsControl(c) && !char.IsSurrogate(c)).ToArray()).Trim();
        if (kept.Length > MaxNameLength)
            kept = kept[..MaxNameLength];
        return kept.Length == 0 ? "Player" : kept;
    }
}
