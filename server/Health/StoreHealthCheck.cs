using Loopmoji.Server.Storage;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Loopmoji.Server.Health;

/// <summary>Ready while the store answers and could take a write; its registration's timeout bounds a store that hangs.</summary>
public sealed class StoreHealthCheck(IScoreRepository repository) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await repository.ProbeAsync(cancellationToken);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            return HealthCheckResult.Unhealthy($"the store did not answer: {e.Message}");
        }
    }
}
