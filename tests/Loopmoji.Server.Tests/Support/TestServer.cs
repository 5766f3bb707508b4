using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Tickets;
using Loopmoji.Server.Verification;
using Loopmoji.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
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

    /// <summary>The folder made for the database, removed with the server; null when the caller named the file.</summary>
    private readonly string? ownFolder;

    private ServerUnderTest(WebApplication app, string databasePath, string? ownFolder, HttpClient client)
    {
        this.app = app;
        this.ownFolder = ownFolder;
        DatabasePath = databasePath;
        Client = client;
    }

    public string DatabasePath { get; }

    public HttpClient Client { get; }

    public IServiceProvider Services => app.Services;

    /// <summary>Requests that carry this header come from the address it names.</summary>
    public const string AddressHeader = "X-Test-Address";

    /// <summary>Copied verbatim into Authorization on the server's side, past the client's own tidying of that header.</summary>
    public const string RawAuthorizationHeader = "X-Test-Authorization";

    /// <summary>The servers under test sign tickets with this key (32 bytes), so one started again over the same store verifies them.</summary>
    public const string TicketKey = "AQIDBAUGBwgJCgsMDQ4PEBESExQVFhcYGRobHB0eHyA=";

    public static async Task<ServerUnderTest> StartAsync(
        IRunSimulator? simulator = null, IDictionary<string, string?>? settings = null, TimeProvider? clock = null,
        int? kestrelPort = null, string? databasePath = null)
    {
        var ownFolder = databasePath is null ? Directory.CreateTempSubdirectory("loopmoji-server-").FullName : null;
        databasePath ??= Path.Combine(ownFolder!, "leaderboard.db");
        var app = await LeaderboardServer.BuildAsync([], builder =>
        {
            builder.Logging.ClearProviders();
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Leaderboard:ConnectionString"] = $"Data Source={databasePath}",
                ["Leaderboard:Boards:0"] = "main",
                ["Leaderboard:TicketKey"] = TicketKey,
                // Tests register many players from one address; the limit's own test sets it low.
                ["Leaderboard:RegistrationsPerAddressPerDay"] = "100000",
            });
            builder.Services.AddSingleton<IStartupFilter, FromTestHeaders>();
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
        return new ServerUnderTest(app, databasePath, ownFolder, client);
    }

    public static int FreePort()
    {
        // Port 0 makes the system pick an unused port, and disposing the listener on return frees
        // it for a server to bind.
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

    /// <summary>
    /// The player's id is the part of the token before the first dot, so "12.abc" gives 12; a token
    /// without a dot throws.
    /// </summary>
    public static long PlayerId(string token) => long.Parse(token[..token.IndexOf('.')], CultureInfo.InvariantCulture);

    /// <summary>
    /// Submits a score. A recording without a ticket is sent with one of the token's player,
    /// the same for every recording of one run, as the game sends a run it began online; to a
    /// day's board, the run claims its day first, as a daily run does as it begins.
    /// <paramref name="ticketed"/> false sends the recording as it is and claims nothing.
    /// </summary>
    public async Task<HttpResponseMessage> SubmitAsync(
        string? token, long score, string key, byte[] recording, string board = "main", string? address = null, CancellationToken ct = default, bool ticketed = true)
    {
        if (ticketed && InputRecording.ReadHeader(recording, out _) is { } header && TryPlayerId(token) is { } player)
        {
            var ticket = header.Ticket ?? runTickets.GetOrAdd((player, RecordingTickets.RunOf(recording)!), _ => Ticket(player));
            recording = RecordingTickets.Stamp(recording, ticket);
            if (board.LastIndexOf('/') is > 0 and var slash)
                (await ClaimDayAsync(token!, board[(slash + 1)..], ticket, address)).Dispose();
        }
        return await SendAsync(HttpMethod.Post, "/v1/scores", token, JsonContent.Create(new ScoreSubmission(board, score, key, Convert.ToBase64String(recording))), address, ct);
    }

    /// <summary>Claims the player's <paramref name="day"/> (yyyy-MM-dd) for the run of <paramref name="ticket"/>.</summary>
    public Task<HttpResponseMessage> ClaimDayAsync(string token, string day, byte[] ticket, string? address = null) =>
        SendAsync(HttpMethod.Post, $"/v1/days/{day}/claim", token, JsonContent.Create(new DayClaimRequest(System.Buffers.Text.Base64Url.EncodeToString(ticket))), address);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<(long, string), byte[]> runTickets = new();

    /// <summary>A ticket of <paramref name="playerId"/> as any server under test would issue it at <paramref name="at"/>: for runs recorded before their server starts.</summary>
    public static byte[] TicketAt(long playerId, DateTimeOffset at) =>
        new RunTickets(Convert.FromBase64String(TicketKey), TimeSpan.FromHours(new LeaderboardOptions().TicketLifetimeHours)).Issue(playerId, at);

    /// <summary>A ticket of <paramref name="playerId"/>, as the server would issue it now.</summary>
    public byte[] Ticket(long playerId) => Services.GetRequiredService<RunTickets>().Issue(playerId, Services.GetRequiredService<TimeProvider>().GetUtcNow());

    private static long? TryPlayerId(string? token) =>
        token?.IndexOf('.') is > 0 and var dot && long.TryParse(token.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;

    /// <summary>
    /// The request and its content are disposed here once sent, while the response belongs to the
    /// caller. Without an address the header is left out and the connection's own address stands.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(
        HttpMethod method, string path, string? token, HttpContent? content = null, string? address = null, CancellationToken ct = default)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        // Skipping validation lets a test send malformed tokens that the typed header would
        // reject.
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Authorization", $"Bearer {token}");
        if (address is not null)
            request.Headers.Add(AddressHeader, address);
        return await Client.SendAsync(request, ct);
    }

    public async Task<BoardPage> TopAsync(string board = "main", string period = BoardPeriod.AllTime) =>
        (await Client.GetFromJsonAsync<BoardPage>($"/v1/boards/{board}?period={period}"))!;

    /// <summary>Another connection holding the SQLite file's exclusive lock until it is disposed: a store that does not answer.</summary>
    public SqliteConnection HoldStore()
    {
        var blocker = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        blocker.Open();
        using var hold = blocker.CreateCommand();
        hold.CommandText = "BEGIN EXCLUSIVE";
        hold.ExecuteNonQuery();
        return blocker;
    }

    /// <summary>Rows in the scores table, to see a score counted once.</summary>
    public long StoredScores() => Count("scores");

    public long StoredRefusals() => Count("refusals");

    /// <summary>
    /// The table name becomes part of the SQL text because a parameter cannot stand for an
    /// identifier; the callers pass fixed names.
    /// </summary>
    private long Count(string table)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath}");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT COUNT(*) FROM {table}";
        return (long)command.ExecuteScalar()!;
    }

    private sealed class FromTestHeaders : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use((http, further) =>
            {
                // Text that is not an IP address makes Parse throw, so the request fails instead
                // of keeping its former address.
                if (http.Request.Headers.TryGetValue(AddressHeader, out var address))
                    http.Connection.RemoteIpAddress = IPAddress.Parse(address.ToString());
                // Replaces whatever Authorization value the client sent.
                if (http.Request.Headers.TryGetValue(RawAuthorizationHeader, out var authorization))
                    http.Request.Headers.Authorization = authorization;
                return further(http);
            });
            // Called after Use, so that everything the application adds comes behind the header
            // step.
            next(app);
        };
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        SqliteConnection.ClearAllPools();
        if (ownFolder is not null)
            Directory.Delete(ownFolder, recursive: true);
    }
}
