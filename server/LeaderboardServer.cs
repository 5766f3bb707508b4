/*
 * Assembles the web application in two stages: services first, then the request pipeline and
 * endpoints. The Storage option picks the score repository and rate counter, and the Role option
 * picks who verifies runs and whether the player API is mapped at all. Unsupported values of
 * either stop the build with an exception. BuildAsync migrates the store last and returns an
 * application that is built but not started, so the caller still has to run it.
 */
using System.Net;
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
using Microsoft.AspNetCore.HttpOverrides;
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
        // Services registered here win over the TryAdd registrations below: the clock, the
        // simulator, the score repository and the rate counter. Those added below with plain
        // AddSingleton come later and would win instead.
        customise?.Invoke(builder);
        // A missing section gives null, hence the fallback to the defaults. This one instance is
        // used during the build and injected afterwards, so later configuration changes do not
        // reach it.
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
            // Headers, query strings and bodies are left out, which keeps the bearer token in the
            // Authorization header out of the log.
            logging.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
            logging.CombineLogs = true;
        });
        services.TryAddSingleton<IRunSimulator, HeadlessRunSimulator>();
        AddStore(services, options);
        services.AddSingleton<KnownTokens>();
        services.AddSingleton<BoardTops>();
        services.AddSingleton<BoardStandings>();
        // A factory, since the logger exists only once the provider is built. As a singleton it
        // gives the process one RunTickets, so a key made for want of a configured one lasts until
        // the restart.
        services.AddSingleton(provider => TicketKey.Tickets(options, provider.GetRequiredService<ILoggerFactory>().CreateLogger<RunTickets>()));
        services.AddSingleton<RunVerifier>();
        AddVerifiers(services, options);
        HealthEndpoints.AddChecks(services, options);
        ApiDocument.Add(services);
        // The exception handler and status code pages are added below without arguments and rely
        // on this service to write their problem bodies.
        services.AddProblemDetails(problems => problems.CustomizeProblemDetails = ErrorAnswers.Describe);
        services.AddExceptionHandler<ErrorAnswers>();
        services.ConfigureHttpJsonOptions(json =>
        {
            // First in the chain, so its contracts win for the types it describes; other types
            // fall through to the resolvers behind it.
            json.SerializerOptions.TypeInfoResolverChain.Insert(0, LeaderboardJson.Default);
            // With the next setting, a null for a non-nullable member or a missing required
            // constructor parameter fails deserialisation instead of reaching an endpoint as null.
            json.SerializerOptions.RespectNullableAnnotations = true;
            json.SerializerOptions.RespectRequiredConstructorParameters = true;
        });
        // Base64 grows the recording by a third; the envelope around it is small.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = options.MaxRecordingBytes / 3 * 4 + 8192);

        TrustProxies(services, options);

        var app = builder.Build();
        // Comes first so that everything after it sees the client's address. The condition
        // matters: TrustProxies empties both lists of known senders, and with both empty the
        // middleware would accept the header from anyone.
        if (options.ForwardedProxies.Length > 0)
            app.UseForwardedHeaders();
        // Outside the error handlers, so the logged status is the one the client gets, even when
        // an exception became a 500.
        app.UseHttpLogging();
        app.UseExceptionHandler();
        // Fills in only error responses that have no body yet, such as the 404 of an unmatched
        // route; a problem written by an endpoint passes through untouched.
        app.UseStatusCodePages();
        // The gatekeeper reads what the request's endpoint spends: the endpoint is chosen first.
        app.UseRouting();
        // A worker serves no player API, and AddVerifiers gives it no IVerifiers; health and
        // metrics below are mapped for each role.
        if (options.Role != WorkerRole)
        {
            app.UseMiddleware<Gatekeeper>();
            LeaderboardEndpoints.Map(app);
        }
        HealthEndpoints.Map(app);
        app.MapPrometheusScrapingEndpoint(ApiDocument.MetricsPath).IsForOperators();
        ApiDocument.Map(app);
        // Runs in each role before the caller can start the application, so no hosted service or
        // request meets an old schema. A failure here leaves BuildAsync as an exception.
        await app.Services.GetRequiredService<IScoreRepository>().MigrateAsync();
        if (options.Storage == "sqlite" && !SqliteScoreRepository.ProcessSettingsApplied)
            app.Logger.LogWarning("SQLite was opened before the server set it up; it keeps its global mutexes and board reads scale worse");
        return app;
    }

    /// <summary>
    /// Shared by the pipeline and AddVerifiers so both test the same spelling. Roles are matched
    /// case-sensitively: "Worker" is rejected.
    /// </summary>
    private const string WorkerRole = "worker";

    /// <summary>Allowances are per client address: behind a proxy it is the one the listed proxies forward, and only theirs.</summary>
    private static void TrustProxies(IServiceCollection services, LeaderboardOptions options) =>
        services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            // The framework's defaults trust loopback; clearing both lists leaves only the
            // configured proxies.
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            // Takes literal IP addresses; a host name or a range throws FormatException. This
            // callback runs when the options are first read, so the error appears as the
            // application starts, not in BuildAsync.
            foreach (var proxy in options.ForwardedProxies)
                forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
        });

    /// <summary>This process's own simulators, or the durable queue in PostgreSQL that API nodes fill and workers drain.</summary>
    private static void AddVerifiers(IServiceCollection services, LeaderboardOptions options)
    {
        // Checked before the switch, so a misspelt role over SQLite gets this message, and over
        // PostgreSQL the one in the default case.
        if (options.Role != "all" && options.Storage != "postgres")
            throw new InvalidOperationException($"Leaderboard:Role \"{options.Role}\" needs Leaderboard:Storage postgres, whose queue the nodes share");
        switch (options.Role)
        {
            case "all":
                // Registered once under its own type, with the other registrations forwarding to
                // it, so the submissions, the health check and the host all reach the same pool.
                // Registering the class separately for each interface would create several.
                services.AddSingleton<VerificationPool>();
                services.AddSingleton<IVerifiers>(provider => provider.GetRequiredService<VerificationPool>());
                services.AddSingleton<IVerifierStatus>(provider => provider.GetRequiredService<VerificationPool>());
                services.AddHostedService(provider => provider.GetRequiredService<VerificationPool>());
                break;
            // No hosted service is added here, as submissions go to the database's queue for
            // workers to verify.
            case "api":
                services.AddSingleton<PostgresVerificationQueue>();
                services.AddSingleton<QueuedVerifiers>();
                services.AddSingleton<IVerifiers>(provider => provider.GetRequiredService<QueuedVerifiers>());
                services.AddSingleton<IVerifierStatus>(provider => provider.GetRequiredService<QueuedVerifiers>());
                break;
            case WorkerRole:
                services.AddSingleton<PostgresVerificationQueue>();
                services.AddSingleton<QueueWorker>();
                services.AddSingleton<IVerifierStatus>(provider => provider.GetRequiredService<QueueWorker>());
                services.AddHostedService(provider => provider.GetRequiredService<QueueWorker>());
                break;
            default:
                throw new InvalidOperationException($"Leaderboard:Role is \"{options.Role}\"; it takes all, api or worker");
        }
    }

    /// <summary>The embedded store counts allowances in the process; PostgreSQL counts them for every server over it.</summary>
    private static void AddStore(IServiceCollection services, LeaderboardOptions options)
    {
        switch (options.Storage)
        {
            case "sqlite":
                // Built on first resolve, which is the migration in BuildAsync. The wrapper takes
                // the metrics, so code that asks for the interface goes through it.
                services.TryAddSingleton<IScoreRepository>(provider => new MeasuredScoreRepository(
                    new SqliteScoreRepository(options.ConnectionString, options.StoreTimeoutSeconds), provider.GetRequiredService<ServerMetrics>()));
                services.TryAddSingleton<IRateCounter, ProcessRateCounter>();
                break;
            case "postgres":
                // One data source, and so one connection pool, serves both the repository and the
                // rate counter.
                services.AddSingleton(_ => PostgresScoreRepository.DataSource(options.ConnectionString, options.StoreTimeoutSeconds));
                services.TryAddSingleton<IScoreRepository>(provider => new MeasuredScoreRepository(
                    new PostgresScoreRepository(provider.GetRequiredService<NpgsqlDataSource>()), provider.GetRequiredService<ServerMetrics>()));
                // Counts are shared through the database, but each server places a hit in its
                // minute by its own clock.
                services.TryAddSingleton<IRateCounter>(provider => new PostgresRateCounter(provider.GetRequiredService<NpgsqlDataSource>(), provider.GetRequiredService<TimeProvider>()));
                break;
            default:
                throw new InvalidOperationException($"Leaderboard:Storage is \"{options.Storage}\"; it takes sqlite or postgres");
        }
    }
}
