using Loopmoji.Server.Limits;

namespace Loopmoji.Server.Api;

/// <summary>
/// In front of every endpoint, before any body is read: the client address's allowances, then
/// the token (one canonical spelling, checked against the store), then the player's allowances,
/// keyed on the player id the token proved. Which allowances a request spends is what its
/// endpoint declares (<see cref="AllowancePolicies"/>); operators' endpoints spend none and
/// read no token.
/// </summary>
public sealed class Gatekeeper(RequestDelegate next, IRateCounter counter, KnownTokens tokens, LeaderboardOptions options)
{
    private const string PlayerItem = "loopmoji.player";

    /// <summary>The player the request's token proved, if it carried one.</summary>
    public static long? PlayerOf(HttpContext http) => http.Items.TryGetValue(PlayerItem, out var id) ? (long?)id : null;

    public async Task InvokeAsync(HttpContext http)
    {
        var policies = AllowancePolicies.Of(http.GetEndpoint());
        if (policies.Count == 0)
        {
            await next(http);
            return;
        }
        var ct = http.RequestAborted;
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "";
        if (await counter.TakeAsync([.. policies.Select(p => p.ForAddress(address, options))], ct) is { } addressWait)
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
            if (await tokens.HashAsync(playerId, ct) is not { } stored || !PlayerTokens.Matches(secret, stored))
            {
                await Problems.Answer(StatusCodes.Status401Unauthorized, Problems.Unauthorized, "the token is not one this server issued").ExecuteAsync(http);
                return;
            }
            if (await counter.TakeAsync([.. policies.Select(p => p.ForPlayer(playerId, options))], ct) is { } playerWait)
            {
                await Limited(http, playerWait, "this player");
                return;
            }
            http.Items[PlayerItem] = playerId;
        }
        await next(http);
    }

    private static Task Limited(HttpContext http, TimeSpan wait, string who) =>
        Problems.Answer(StatusCodes.Status429TooManyRequests, Problems.RateLimited,
            $"{who} has used its allowance for this minute; try again in {Problems.RetryAfterSeconds(wait)} s", wait).ExecuteAsync(http);
}
