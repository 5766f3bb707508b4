using Loopmoji.Server.Api;
using Loopmoji.Server.Api.Document;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Loopmoji.Server.Health;

/// <summary>
/// Liveness (/health: the process answers, nothing else is asked) and readiness
/// (/health/ready: the store and the simulators), for a load balancer or an orchestrator.
/// </summary>
public static class HealthEndpoints
{
    private const string Ready = "ready";

    public static void AddChecks(IServiceCollection services, LeaderboardOptions options) =>
        services.AddHealthChecks()
            .AddCheck<StoreHealthCheck>("store", tags: [Ready], timeout: TimeSpan.FromSeconds(options.StoreTimeoutSeconds))
            .AddCheck<VerifierHealthCheck>("verifiers", tags: [Ready]);

    public static void Map(WebApplication app)
    {
        app.MapGet("/health", () => Results.Ok()).Produces(StatusCodes.Status200OK).IsForOperators();
        app.MapGet("/health/ready", ReadyAsync)
            .IsForOperators()
            .Produces<ReadyReport>()
            .Answers(StatusCodes.Status503ServiceUnavailable, Problems.NotReady);
    }

    /// <summary>The state of each check; a failing one makes the answer a problem like every other 503.</summary>
    private static async Task<IResult> ReadyAsync(HealthCheckService health, CancellationToken ct)
    {
        var report = await health.CheckHealthAsync(check => check.Tags.Contains(Ready), ct);
        var checks = report.Entries.ToDictionary(e => e.Key, e => e.Value.Status == HealthStatus.Healthy ? "ready" : e.Value.Description ?? e.Value.Status.ToString());
        if (report.Status == HealthStatus.Healthy)
            return Results.Ok(new ReadyReport(checks));
        var failing = string.Join("; ", checks.Where(c => c.Value != "ready").Select(c => $"{c.Key}: {c.Value}"));
        return Problems.Answer(StatusCodes.Status503ServiceUnavailable, Problems.NotReady, $"not ready to take requests ({failing})",
            extensions: new Dictionary<string, object?> { ["checks"] = checks });
    }
}
