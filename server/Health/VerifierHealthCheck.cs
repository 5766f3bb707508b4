using Loopmoji.Server.Verification;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Loopmoji.Server.Health;

/// <summary>Ready while the verification this process relies on can take submissions: its simulators, or the queue's workers.</summary>
public sealed class VerifierHealthCheck(IVerifierStatus verifiers) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        await verifiers.NotReadyAsync(cancellationToken) is { } why ? HealthCheckResult.Unhealthy(why) : HealthCheckResult.Healthy();
}
