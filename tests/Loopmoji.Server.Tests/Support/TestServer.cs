using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Verification;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Loopmoji.Server.Tests.Support;

/// <summary>The leaderboard server over a SQLite file in a temp folder, in memory or on a real loopback port.</summary>
public sealed class ServerUnderTest : IAsyncDisposable
{
    private readonly WebApplication app;

    private ServerUnderTest(WebApplication app, string databasePath, HttpClient client)
    {
        this.app = app;
        DatabasePath = databasePath;
        Client = client;
    }

    public string DatabasePath { get; }

    public HttpClient Client { get; }

    public static async Task<ServerUnderTest> StartAsync(
        IRunSimulator? simulator = null, IDictionary<string, string?>? settings = null, TimeProvider? clock = null,
        int? kestrelPort = null, string? databasePath = null)
    {
        databasePath ??= Path.Combine(Directory.CreateTempSubdirectory("loopmoji-server-").FullName, "leaderboard.db");
        var app = await LeaderboardServer.BuildAsync([], builder =>
        {
            builder.Logging.ClearProviders();
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Leaderboard:ConnectionString"] = $"Data Source={databasePath}",
            });
            if (settings is not null)
                builder.Configuration.AddInMemoryCollection(settings);
            if (simulator is not null)
                builder.Services.AddSingleton(simulator);
            if (clock is not null)
                builder.Services.AddSingleton(clock);
            if (kestrelPort is { } port)
                builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
            else
                builder.WebHost.UseTestServer();
        });
        await app.StartAsync();
        var client = kestrelPort is { } p
            ? new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{p}/") }
            : app.GetTestClient();
        return new ServerUnderTest(app, databasePath, client);
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async Task<string> RegisterAsync(string name = "Ana")
    {
        using var response = await Client.PostAsJsonAsync("/v1/players", new RegisterRequest(name));
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<RegisterResponse>())!.Token;
    }

    public async Task<HttpResponseMessage> SubmitAsync(string token, long score, string key, byte[] recording, string board = "main") =>
        await SendAsync(HttpMethod.Post, "/v1/scores", token, JsonContent.Create(new ScoreSubmission(board, score, key, Convert.ToBase64String(recording))));

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Client.SendAsync(request);
    }

    public async Task<BoardPage> TopAsync(string board = "main", string period = BoardPeriod.AllTime) =>
        (await Client.GetFromJsonAsync<BoardPage>($"/v1/boards/{board}?period={period}"))!;

    /// <summary>Rows in the scores table, to see a score counted once.</summary>
    public long StoredScores()
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath}");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM scores";
        return (long)command.ExecuteScalar()!;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        SqliteConnection.ClearAllPools();
    }
}
