using System.Threading.RateLimiting;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Verification;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Loopmoji.Server;

/// <summary>Builds the leaderboard server; the schema is brought up to date before it answers anything.</summary>
public static class LeaderboardServer
{
    /// <param name="customise">Runs before the options are read and the services added (tests swap pieces here).</param>
    public static async Task<WebApplication> BuildAsync(string[] args, Action<WebApplicationBuilder>? customise = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        customise?.Invoke(builder);
        var options = builder.Configuration.GetSection(LeaderboardOptions.Section).Get<LeaderboardOptions>() ?? new LeaderboardOptions();
        var services = builder.Services;
        services.AddSingleton(options);
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton<IRunSimulator, HeadlessRunSimulator>();
        services.TryAddSingleton(_ => CreateRepository(options));
        services.AddSingleton<RunVerifier>();
        services.ConfigureHttpJsonOptions(json =>
        {
            json.SerializerOptions.TypeInfoResolverChain.Insert(0, LeaderboardJson.Default);
            json.SerializerOptions.RespectNullableAnnotations = true;
            json.SerializerOptions.RespectRequiredConstructorParameters = true;
        });
        // Base64 grows the recording by a third; the envelope around it is small.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = options.MaxRecordingBytes / 3 * 4 + 8192);
        services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limits.GlobalLimiter = PartitionedRateLimiter.CreateChained(PerAddress(options), PerPlayer(options));
        });

        var app = builder.Build();
        app.UseRateLimiter();
        LeaderboardEndpoints.Map(app);
        await app.Services.GetRequiredService<IScoreRepository>().MigrateAsync();
        return app;
    }

    public static IScoreRepository CreateRepository(LeaderboardOptions options) => options.Storage switch
    {
        "sqlite" => new SqliteScoreRepository(options.ConnectionString),
        "postgres" => new PostgresScoreRepository(options.ConnectionString),
        _ => throw new InvalidOperationException($"Leaderboard:Storage is \"{options.Storage}\"; it takes sqlite or postgres"),
    };

    private static PartitionedRateLimiter<HttpContext> PerAddress(LeaderboardOptions options) =>
        PartitionedRateLimiter.Create<HttpContext, string>(http =>
            RateLimitPartition.GetFixedWindowLimiter(http.Connection.RemoteIpAddress?.ToString() ?? "", _ => Window(options.AddressRequestsPerMinute)));

    /// <summary>Keyed by the whole token, so nobody can spend another player's allowance by naming their id.</summary>
    private static PartitionedRateLimiter<HttpContext> PerPlayer(LeaderboardOptions options) =>
        PartitionedRateLimiter.Create<HttpContext, string>(http =>
        {
            var token = http.Request.Headers.Authorization.ToString();
            return token.Length == 0
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetFixedWindowLimiter(token, _ => Window(options.PlayerRequestsPerMinute));
        });

    private static FixedWindowRateLimiterOptions Window(int permits) => new()
    {
        PermitLimit = permits,
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
    };
}
