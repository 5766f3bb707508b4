using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Api.Document;
using Loopmoji.Server.Health;
using Loopmoji.Server.Limits;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Telemetry;
using Loopmoji.Server.Tickets;
using Loopmoji.Server.Verification;
using Microsoft.AspNetCore.HttpLogging;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Npgsql;
using OpenTelemetry.Metrics;

namespace Loopmoji.Server;

/// <summary>Builds the leaderboard server; the schema is brought up to date before it answers anything.</summary>
public static class LeaderboardServer
{
    /// <param name="customise">Runs before the options are read and the services added (tests swap pieces here).</param>
    public static async Task<WebApplication> BuildAsync(string[] args, Action<WebApplicationBuilder>? customise = null)
    {
        PlayerNames.EnsureNormalizationWorks();
        // appsettings.json is the one beside the program, whatever folder it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        customise?.Invoke(builder);
        var options = builder.Configuration.GetSection(LeaderboardOptions.Section).Get<LeaderboardOptions>() ?? new LeaderboardOptions();
        var services = builder.Services;
        services.AddSingleton(options);
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<ServerMetrics>();
        services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting")
            .AddPrometheusExporter());
        // One structured line per request, under Microsoft.AspNetCore.HttpLogging at Information: operators turn it on by that level.
        services.AddHttpLogging(logging =>
        {
            logging.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
            logging.CombineLogs = true;
        });
        services.TryAddSingleton<IRunSimulator, HeadlessRunSimulator>();
        AddStore(services, options);
        services.AddSingleton(provider => TicketKey.Tickets(options, provider.GetRequiredService<ILoggerFactory>().CreateLogger<RunTickets>()));
        services.AddSingleton<RunVerifier>();
        services.AddSingleton<VerificationPool>();
        services.AddHostedService(provider => provider.GetRequiredService<VerificationPool>());
        HealthEndpoints.AddChecks(services, options);
        ApiDocument.Add(services);
        services.AddProblemDetails(problems => problems.CustomizeProblemDetails = ErrorAnswers.Describe);
        services.AddExceptionHandler<ErrorAnswers>();
        services.ConfigureHttpJsonOptions(json =>
        {
            json.SerializerOptions.TypeInfoResolverChain.Insert(0, LeaderboardJson.Default);
            json.SerializerOptions.RespectNullableAnnotations = true;
            json.SerializerOptions.RespectRequiredConstructorParameters = true;
        });
        // Base64 grows the recording by a third; the envelope around it is small.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = options.MaxRecordingBytes / 3 * 4 + 8192);

        var app = builder.Build();
        app.UseHttpLogging();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        // The gatekeeper reads what the request's endpoint spends: the endpoint is chosen first.
        app.UseRouting();
        app.UseMiddleware<Gatekeeper>();
        LeaderboardEndpoints.Map(app);
        HealthEndpoints.Map(app);
        app.MapPrometheusScrapingEndpoint(ApiDocument.MetricsPath).IsForOperators();
        ApiDocument.Map(app);
        await app.Services.GetRequiredService<IScoreRepository>().MigrateAsync();
        return app;
    }

    /// <summary>The embedded store counts allowances in the process; PostgreSQL counts them for every server over it.</summary>
    private static void AddStore(IServiceCollection services, LeaderboardOptions options)
    {
        switch (options.Storage)
        {
            case "sqlite":
                services.TryAddSingleton<IScoreRepository>(provider => new MeasuredScoreRepository(
                    new SqliteScoreRepository(options.ConnectionString, options.StoreTimeoutSeconds), provider.GetRequiredService<ServerMetrics>()));
                services.TryAddSingleton<IRateCounter, ProcessRateCounter>();
                break;
            case "postgres":
                services.AddSingleton(_ => PostgresScoreRepository.DataSource(options.ConnectionString, options.StoreTimeoutSeconds));
                services.TryAddSingleton<IScoreRepository>(provider => new MeasuredScoreRepository(
                    new PostgresScoreRepository(provider.GetRequiredService<NpgsqlDataSource>()), provider.GetRequiredService<ServerMetrics>()));
                services.TryAddSingleton<IRateCounter>(provider => new PostgresRateCounter(provider.GetRequiredService<NpgsqlDataSource>(), provider.GetRequiredService<TimeProvider>()));
                break;
            default:
                throw new InvalidOperationException($"Leaderboard:Storage is \"{options.Storage}\"; it takes sqlite or postgres");
        }
    }
}
