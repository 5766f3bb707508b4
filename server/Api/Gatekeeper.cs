using Loopmoji.Server.Limits;
using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Api;

/// <summary>
/// In front of every endpoint, before any body is read: the client address's allowance, then
/// the token (one canonical spelling, checked against the store), then the player's allowance,
/// keyed on the player id the token proved. Submissions spend allowances of their own too.
/// </summary>
public sealed class Gatekeeper(RequestDelegate next, IRateCounter counter, IScoreRepository repository, LeaderboardOptions options)
{
    private const string PlayerItem = "loopmoji.player";

    /// <summary>The player the request's token proved, if it carried one.</summary>
    public static long? PlayerOf(HttpContext http) => http.Items.TryGetValue(PlayerItem, out var id) ? (long?)id : null;

    public async Task InvokeAsync(HttpContext http)
    {
        if (IsForOperators(http.Request.Path))
        {
            await next(http);
            return;
        }
        var ct = http.RequestAborted;
        var submitting = HttpMethods.IsPost(http.Request.Method) && http.Request.Path.Equals("/v1/scores", StringComparison.OrdinalIgnoreCase);
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "";
        if (await SpendAsync("address " + address, options.AddressRequestsPerMinute, options.AddressSubmissionsPerMinute, submitting, ct) is { } addressWait)
        {
            await Limited(http, addressWait, "this address");
            return;
        }

        var authorization = http.Request.Headers.Authorization;
        if (authorization.Count > 0)
        {
            if (authorization.Count > 1 || !PlayerTokens.TryParse(authorization[0], out var playerId, out var secret))
            {
                await Problems.Answer(StatusCodes.Status401Unauthorized, Problems.Unauthorized,
                    "the Authorization header is not \"Bearer <playerId>.<secret>\" exactly as registration returned it").ExecuteAsync(http);
                return;
            }
            if (await repository.TokenHashAsync(playerId, ct) is not { } stored || !PlayerTokens.Matches(secret, stored))
            {
                await Problems.Answer(StatusCodes.Status401Unauthorized, Problems.Unauthorized, "the token is not one this server issued").ExecuteAsync(http);
                return;
            }
            if (await SpendAsync("player " + playerId, options.PlayerRequestsPerMinute, options.PlayerSubmissionsPerMinute, submitting, ct) is { } playerWait)
            {
                await Limited(http, playerWait, "this player");
                return;
            }
            http.Items[PlayerItem] = playerId;
        }
        await next(http);
    }

    /// <summary>Health, metrics and the API document cost the store nothing and are asked for by machines on a schedule.</summary>
    private static bool IsForOperators(PathString path) =>
        path.StartsWithSegments("/health") || path.StartsWithSegments("/metrics") || path.StartsWithSegments("/openapi");

    /// <summary>One hit of the sender's request allowance, and of its submission allowance when it submits.</summary>
    private Task<TimeSpan?> SpendAsync(string sender, int requests, int submissions, bool submitting, CancellationToken ct) =>
        counter.TakeAsync(submitting ? [new(sender, requests), new(sender + " submissions", submissions)] : [new(sender, requests)], ct);

    private static Task Limited(HttpContext http, TimeSpan wait, string who) =>
        Problems.Answer(StatusCodes.Status429TooManyRequests, Problems.RateLimited,
            $"{who} has used its allowance for this minute; try again in {Problems.RetryAfterSeconds(wait)} s", wait).ExecuteAsync(http);
}
