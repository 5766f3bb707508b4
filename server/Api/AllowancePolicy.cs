using Loopmoji.Server.Api.Document;
using Loopmoji.Server.Limits;

namespace Loopmoji.Server.Api;

/// <summary>
/// An allowance per minute that each request to an endpoint spends, once for the client's
/// address and once for the player its token proved. An endpoint declares what it spends
/// where it is mapped (<see cref="AllowancePolicies.Spends"/>, on a group for all of its
/// endpoints); the gatekeeper spends what the endpoint declares.
/// </summary>
/// <param name="Counter">What tells this allowance's count from the others' of the same sender.</param>
public sealed record AllowancePolicy(string Counter, Func<LeaderboardOptions, int> PerAddress, Func<LeaderboardOptions, int> PerPlayer)
{
    /// <summary>Every request to the API; also one that no endpoint takes, so that probing is not free.</summary>
    public static readonly AllowancePolicy Requests = new("", static o => o.AddressRequestsPerMinute, static o => o.PlayerRequestsPerMinute);

    /// <summary>A score submission, on top of its request: each one costs a verification.</summary>
    public static readonly AllowancePolicy Submissions = new(" submissions", static o => o.AddressSubmissionsPerMinute, static o => o.PlayerSubmissionsPerMinute);

    public Allowance ForAddress(string address, LeaderboardOptions options) => new("address " + address + Counter, PerAddress(options));

    public Allowance ForPlayer(long playerId, LeaderboardOptions options) => new("player " + playerId + Counter, PerPlayer(options));
}

/// <summary>Marks an endpoint asked by operators' machines on a schedule (health, metrics, the API document): it spends no allowance and reads no token.</summary>
public sealed class ForOperators
{
    public static readonly ForOperators Endpoint = new();

    private ForOperators()
    {
    }
}

public static class AllowancePolicies
{
    /// <summary>Each request spends <paramref name="policy"/>; the answer when it is spent out is documented with it.</summary>
    public static TBuilder Spends<TBuilder>(this TBuilder builder, AllowancePolicy policy) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(policy).Answers(StatusCodes.Status429TooManyRequests, Problems.RateLimited);

    /// <summary>The endpoint is for operators: no allowance, no token.</summary>
    public static TBuilder IsForOperators<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(ForOperators.Endpoint);

    /// <summary>What a request spends: its endpoint's declared allowances; nothing for operators' endpoints; the request allowance where no endpoint declares any.</summary>
    public static IReadOnlyList<AllowancePolicy> Of(Endpoint? endpoint)
    {
        if (endpoint?.Metadata.GetMetadata<ForOperators>() is not null)
            return [];
        return endpoint?.Metadata.GetOrderedMetadata<AllowancePolicy>() is { Count: > 0 } declared ? declared : [AllowancePolicy.Requests];
    }
}
