using Loopmoji.Server.Api;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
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
        app.MapHealthChecks("/health", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = check => check.Tags.Contains(Ready), ResponseWriter = WriteAsync });
    }

    /// <summary>The state of each check; a failing one makes the answer a problem like every other 503.</summary>
    private static Task WriteAsync(HttpContext http, HealthReport report)
    {
        var checks = report.Entries.ToDictionary(e => e.Key, e => e.Value.Status == HealthStatus.Healthy ? "ready" : e.Value.Description ?? e.Value.Status.ToString());
        if (report.Status == HealthStatus.Healthy)
            return Results.Json(new ReadyReport(checks), LeaderboardHealthJson.Default.ReadyReport).ExecuteAsync(http);
        var failing = string.Join("; ", checks.Where(c => c.Value != "ready").Select(c => $"{c.Key}: {c.Value}"));
        return Problems.Answer(StatusCodes.Status503ServiceUnavailable, Problems.NotReady, $"not ready to take requests ({failing})",
            extensions: new Dictionary<string, object?> { ["checks"] = checks }).ExecuteAsync(http);
    }
}
