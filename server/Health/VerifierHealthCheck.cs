using Loopmoji.Server.Verification;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Loopmoji.Server.Health;

/// <summary>Ready while every simulator thread is there to take submissions.</summary>
public sealed class VerifierHealthCheck(VerificationPool pool) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        Task.FromResult(pool.IsRunning
            ? HealthCheckResult.Healthy($"{pool.Waiting} submissions waiting")
            : HealthCheckResult.Unhealthy("the simulators are not running"));
}
