using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Loopmoji.Platform.Replays;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Platform.Services.Online;

public sealed record OnlineLeaderboardOptions(Uri Server, string DatabasePath, string PlayerName)
{
    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(5);

    public TimeSpan LongestRetry { get; init; } = TimeSpan.FromMinutes(10);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(20);
}

/// <summary>What the server said about a submitted score; Reason is set when it was refused.</summary>
public sealed record SubmissionResult(string Board, long Score, bool Accepted, string? Reason);

/// <summary>
/// The game's client of the leaderboard server. Scores go through the outbox in games.db and
/// a background task sends them, retrying with growing pauses until the server answers;
/// nothing here ever waits on the network on the caller's thread. Outcomes and fetched
/// boards come back through the main-thread dispatcher. Every request goes through one
/// <see cref="ServerLine"/>: one at a time, none while the server asked to be left alone.
/// </summary>
public sealed class OnlineLeaderboard : IDisposable
{
    private const int BatchSize = 8;

    private readonly OnlineLeaderboardOptions options;
    private readonly MainThreadDispatcher dispatcher;
    private readonly ServerLine line;
    private readonly ConcurrentQueue<(string Key, string Board, long Score, Func<byte[]> Encode)> incoming = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly CancellationTokenSource stopping = new();
    private readonly string serverKey;
    private readonly Task worker;
    private volatile string? token;
    private volatile int pending;
    private volatile bool ready;
    private volatile ReadyTicket? ticket;
    private int ticketFailures;
    private long nextTicketAttemptMs;

    public OnlineLeaderboard(OnlineLeaderboardOptions options, MainThreadDispatcher? dispatcher = null)
    {
        this.options = options;
        this.dispatcher = dispatcher ?? MainThreadDispatcher.Shared;
        serverKey = options.Server.GetLeftPart(UriPartial.Authority);
        line = new ServerLine(options.Server, options.RequestTimeout, options.FirstRetry, options.LongestRetry);
        worker = Task.Run(RunAsync);
    }

    /// <summary>Runs on the main thread with each answer the server gave.</summary>
    public Action<SubmissionResult>? Submitted { get; set; }

    /// <summary>This device's player on the server (the number before the '.' of its token); null before it has one.</summary>
    public long? PlayerId
    {
        get
        {
            var t = token;
            var dot = t?.IndexOf('.') ?? -1;
            return dot > 0 && long.TryParse(t.AsSpan(0, dot), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : null;
        }
    }

    /// <summary>
    /// The ticket for the run about to begin, fetched beforehand; null when none is at hand
    /// (the server was out of reach), and the run is then an offline one. Taking it asks for the next.
    /// </summary>
    public byte[]? TakeTicket()
    {
        var taken = Interlocked.Exchange(ref ticket, null);
        wake.Release();
        return taken is { } t && t.UsableAt(DateTimeOffset.UtcNow) ? t.Bytes : null;
    }

    /// <summary>Why no ticket is at hand: the last try to fetch one failed, or none has been answered yet.</summary>
    public UnsentReason NoTicketReason => Volatile.Read(ref ticketFailures) > 0 ? UnsentReason.Offline : UnsentReason.NoTicket;

    /// <summary>Whether a ticket is at hand for the next run.</summary>
    public bool HasTicket => ticket?.UsableAt(DateTimeOffset.UtcNow) == true;

    /// <summary>Scores not yet answered for: queued in memory or waiting in the outbox (counted once <see cref="Ready"/>).</summary>
    public int Pending => pending + incoming.Count;

    /// <summary>The outbox has been opened and counted.</summary>
    public bool Ready => ready;

    /// <summary>Queues a score with the recording of its session; returns at once.</summary>
    public void Submit(string board, long score, byte[] recording) => Enqueue(board, score, () => recording);

    /// <summary>
    /// Queues a score with a recording nobody changes any more; it is compressed on the
    /// background task, since that takes seconds for a long session.
    /// </summary>
    public void Submit(string board, long score, InputRecording recording) => Enqueue(board, score, recording.ToBytes);

    private void Enqueue(string board, long score, Func<byte[]> encode)
    {
        incoming.Enqueue((Guid.NewGuid().ToString("N"), board, score, encode));
        wake.Release();
    }

    /// <summary>
    /// The best players on a board; null when the server could not be reached. The answer
    /// comes through <paramref name="answerOn"/>, the world's dispatcher by default: a
    /// screen that holds the game still pumps one of its own.
    /// </summary>
    public void FetchTop(string board, string period, Action<BoardPage?> done, MainThreadDispatcher? answerOn = null) =>
        Fetch($"{BoardPath(board)}?period={period}", withToken: false, BoardCap, LeaderboardJson.Default.BoardPage, done, answerOn);

    /// <summary>This device's place on a board; null before it has an account or with no server. Answered as <see cref="FetchTop"/> is.</summary>
    public void FetchStanding(string board, string period, Action<PlayerStanding?> done, MainThreadDispatcher? answerOn = null) =>
        Fetch($"{BoardPath(board)}/me?period={period}", withToken: true, BoardCap, LeaderboardJson.Default.PlayerStanding, done, answerOn);

    /// <summary>The best verified run on a board, a whole one or a day's ("board/2026-12-24"); null when it has none yet or the server could not be reached. Answered as <see cref="FetchTop"/> is.</summary>
    public void FetchBestRun(string board, Action<DayBestRun?> done, MainThreadDispatcher? answerOn = null) =>
        Fetch($"{BoardPath(board)}/best-run", withToken: false, BestRunCap, LeaderboardJson.Default.DayBestRun, done, answerOn);

    /// <summary>
    /// Claims <paramref name="day"/> for the daily run of <paramref name="ticket"/>, as it begins:
    /// true when it is the player's counted run of the day, false when another run claimed the
    /// day first; null when the server could not be asked. Answered on the main thread.
    /// </summary>
    public void ClaimDay(DateOnly day, byte[] ticket, Action<bool?> done)
    {
        _ = Task.Run(async () =>
        {
            bool? first = null;
            try
            {
                if (token is { } signedIn)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/days/{day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)}/claim")
                    {
                        Content = JsonContent.Create(new DayClaimRequest(System.Buffers.Text.Base64Url.EncodeToString(ticket)), LeaderboardJson.Default.DayClaimRequest),
                    };
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", signedIn);
                    var answer = await line.SendAsync(request, AnswerCap, waitOutPause: false, stopping.Token);
                    if (answer.Status == HttpStatusCode.OK)
                        first = System.Text.Json.JsonSerializer.Deserialize(answer.Body, LeaderboardJson.Default.DayClaimResponse)?.First;
                    else
                        Log.Debug($"The leaderboard server answered {(int)answer.Status} to a day's claim");
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
            {
                Log.Debug($"The day could not be claimed on the leaderboard server: {e.Message}");
            }
            dispatcher.Post(() => done(first));
        });
    }

    /// <summary>
    /// A board's address: a day's board ("board/2026-12-24") is the day under its
    /// leaderboard, each part escaped on its own.
    /// </summary>
    public static string BoardPath(string board) => "v1/boards/" + string.Join('/', board.Split('/').Select(Uri.EscapeDataString));

    public void Dispose()
    {
        stopping.Cancel();
        wake.Release();
        worker.Wait(TimeSpan.FromSeconds(3));
        line.Dispose();
    }

    /// <summary>A board page of a hundred names and its envelope.</summary>
    private const int BoardCap = 256 << 10;

    /// <summary>The largest recording a server takes, in Base64, and its envelope.</summary>
    private const int BestRunCap = 2 << 20;

    /// <summary>A submission's, a registration's or a ticket's answer.</summary>
    private const int AnswerCap = 16 << 10;

    /// <summary>Read on a background task, so neither the wait nor the decoding is the main thread's; during a pause the server asked for, it gives up at once.</summary>
    private void Fetch<T>(string path, bool withToken, int cap, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, Action<T?> done, MainThreadDispatcher? answerOn)
        where T : class
    {
        var answers = answerOn ?? dispatcher;
        _ = Task.Run(async () =>
        {
            T? result = null;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, path);
                if (withToken)
                    request.Headers.Authorization = token is { } t ? new AuthenticationHeaderValue("Bearer", t) : null;
                if (!withToken || request.Headers.Authorization is not null)
                {
                    var answer = await line.SendAsync(request, cap, waitOutPause: false, stopping.Token);
                    if (answer.Status == HttpStatusCode.OK)
                        result = System.Text.Json.JsonSerializer.Deserialize(answer.Body, type);
                    else
                        Log.Debug($"The leaderboard server answered {(int)answer.Status} to a board request");
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
            {
                Log.Debug($"The leaderboard could not be fetched: {e.Message}");
            }
            answers.Post(() => done(result));
        });
    }

    private async Task RunAsync()
    {
        var outbox = await OpenOutboxAsync();
        if (outbox is null)
            return;
        try
        {
            Persist(outbox);
            ready = true;
            while (!stopping.IsCancellationRequested)
            {
                try
                {
                    await FetchTicketAsync(outbox);
                    await DeliverDueAsync(outbox);
                }
                catch (SqliteException e) when (Local.StoreOpening.IsBusy(e))
                {
                    // Another program holds games.db: the scores wait in memory meanwhile.
                    await Task.Delay(options.FirstRetry, stopping.Token);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (SqliteException e)
        {
            Log.Error($"Online scores stopped: the outbox failed ({e.Message})");
        }
        finally
        {
            try
            {
                Persist(outbox);
            }
            catch (SqliteException e)
            {
                Log.Error($"Online scores: {incoming.Count} scores could not be put in the outbox before the game closed ({e.Message})");
            }
            outbox.Dispose();
        }
    }

    /// <summary>The outbox, waiting while another program holds games.db; null when it cannot be opened at all.</summary>
    private async Task<Outbox?> OpenOutboxAsync()
    {
        while (true)
        {
            try
            {
                var outbox = Outbox.Open(options.DatabasePath);
                token = outbox.Token(serverKey);
                return outbox;
            }
            catch (SqliteException e) when (Local.StoreOpening.IsBusy(e) && !stopping.IsCancellationRequested)
            {
                try
                {
                    await Task.Delay(options.FirstRetry, stopping.Token);
                }
                catch (OperationCanceledException)
                {
                    return null;
                }
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Online scores are off: the outbox in {options.DatabasePath} could not be opened ({e.Message})");
                return null;
            }
        }
    }

    private async Task DeliverDueAsync(Outbox outbox)
    {
        Persist(outbox);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var due = outbox.Due(now, BatchSize);
        if (due.Count == 0)
        {
            var next = outbox.NextDueAt();
            if (!HasTicket)
                next = Math.Min(next ?? long.MaxValue, nextTicketAttemptMs);
            var wait = next is { } at ? TimeSpan.FromMilliseconds(Math.Clamp(at - now, 0, int.MaxValue)) : Timeout.InfiniteTimeSpan;
            await wake.WaitAsync(wait, stopping.Token);
            return;
        }
        foreach (var item in due)
        {
            // The next run's ticket goes before the backlog: a run that begins without one never counts.
            await FetchTicketAsync(outbox);
            if (!await DeliverAsync(outbox, item))
                break;
        }
    }

    private void Persist(Outbox outbox)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        while (incoming.TryPeek(out var score))
        {
            outbox.Add(score.Key, score.Board, score.Score, score.Encode(), now);
            incoming.TryDequeue(out _);
        }
        pending = outbox.Count();
    }

    /// <summary>Sends one row; false when the server is out of reach, so the rest wait too.</summary>
    private async Task<bool> DeliverAsync(Outbox outbox, OutboxItem item)
    {
        SubmissionResponse? answer;
        HttpStatusCode status;
        try
        {
            var signedIn = token ?? await RegisterAsync(outbox);
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/scores")
            {
                Content = JsonContent.Create(new ScoreSubmission(item.Board, item.Score, item.Key, Convert.ToBase64String(item.Recording)), LeaderboardJson.Default.ScoreSubmission),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", signedIn);
            var response = await line.SendAsync(request, AnswerCap, waitOutPause: true, stopping.Token);
            status = response.Status;
            answer = status is HttpStatusCode.OK or HttpStatusCode.UnprocessableEntity
                ? System.Text.Json.JsonSerializer.Deserialize(response.Body, LeaderboardJson.Default.SubmissionResponse)
                : null;
        }
        catch (Exception e) when (e is HttpRequestException or System.Text.Json.JsonException || e is TaskCanceledException && !stopping.IsCancellationRequested)
        {
            Log.Debug($"The leaderboard server is out of reach ({e.Message}); the score waits in the outbox");
            Retry(outbox, item);
            return false;
        }

        switch (status)
        {
            case HttpStatusCode.OK or HttpStatusCode.UnprocessableEntity or HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge:
                outbox.Remove(item.Id);
                var result = new SubmissionResult(item.Board, item.Score, answer?.Accepted == true, answer?.Reason ?? (status == HttpStatusCode.OK ? null : status.ToString()));
                if (!result.Accepted)
                    Log.Error($"The leaderboard server refused the score {item.Score}: {answer?.Message ?? result.Reason}");
                dispatcher.Post(() => Submitted?.Invoke(result));
                pending = outbox.Count();
                return true;
            case HttpStatusCode.Unauthorized:
                // The server no longer knows this device: register again on the next try.
                token = null;
                outbox.SaveToken(serverKey, null);
                Retry(outbox, item);
                return false;
            default:
                Log.Debug($"The leaderboard server answered {(int)status}; the score waits in the outbox");
                Retry(outbox, item);
                return false;
        }
    }

    /// <summary>Fetches the next run's ticket when none is at hand, no more often than the back-off allows.</summary>
    private async Task FetchTicketAsync(Outbox outbox)
    {
        var now = DateTimeOffset.UtcNow;
        if (HasTicket || now.ToUnixTimeMilliseconds() < nextTicketAttemptMs)
            return;
        try
        {
            var signedIn = token ?? await RegisterAsync(outbox);
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/tickets");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", signedIn);
            var response = await line.SendAsync(request, AnswerCap, waitOutPause: true, stopping.Token);
            if (response.Status == HttpStatusCode.Unauthorized)
            {
                token = null;
                outbox.SaveToken(serverKey, null);
            }
            var answer = response.Status == HttpStatusCode.OK
                ? System.Text.Json.JsonSerializer.Deserialize(response.Body, LeaderboardJson.Default.TicketResponse)
                : throw new HttpRequestException($"the server answered {(int)response.Status} to a ticket request");
            if (answer is null)
                throw new HttpRequestException("empty answer to a ticket request");
            ticket = new ReadyTicket(System.Buffers.Text.Base64Url.DecodeFromChars(answer.Ticket), answer.ExpiresAt);
            ticketFailures = 0;
        }
        catch (Exception e) when (e is HttpRequestException or System.Text.Json.JsonException or FormatException || e is TaskCanceledException && !stopping.IsCancellationRequested)
        {
            Log.Debug($"No run ticket from the leaderboard server ({e.Message}): a run begun now stays on this device");
            var pause = Math.Min(options.FirstRetry.TotalMilliseconds * Math.Pow(2, Math.Min(ticketFailures++, 30)), options.LongestRetry.TotalMilliseconds);
            nextTicketAttemptMs = now.ToUnixTimeMilliseconds() + (long)(pause * (0.75 + Random.Shared.NextDouble() * 0.25));
        }
    }

    /// <summary>A fetched ticket; it is used only while enough of its lifetime is left for a long run and its last score.</summary>
    private sealed record ReadyTicket(byte[] Bytes, DateTimeOffset ExpiresAt)
    {
        private static readonly TimeSpan longestRun = TimeSpan.FromHours(3);

        public bool UsableAt(DateTimeOffset now) => now + longestRun < ExpiresAt;
    }

    private async Task<string> RegisterAsync(Outbox outbox)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/players")
        {
            Content = JsonContent.Create(new RegisterRequest(options.PlayerName), LeaderboardJson.Default.RegisterRequest),
        };
        var response = await line.SendAsync(request, AnswerCap, waitOutPause: true, stopping.Token);
        var account = response.Status == HttpStatusCode.OK
            ? System.Text.Json.JsonSerializer.Deserialize(response.Body, LeaderboardJson.Default.RegisterResponse)
            : throw new HttpRequestException($"the server answered {(int)response.Status} to a registration");
        if (account is null)
            throw new HttpRequestException("empty answer to a registration");
        outbox.SaveToken(serverKey, account.Token);
        token = account.Token;
        return account.Token;
    }

    /// <summary>Doubles the pause with each failed try, up to the longest, with some jitter so devices spread out.</summary>
    private void Retry(Outbox outbox, OutboxItem item)
    {
        var attempts = item.Attempts + 1;
        var pause = Math.Min(options.FirstRetry.TotalMilliseconds * Math.Pow(2, Math.Min(attempts - 1, 30)), options.LongestRetry.TotalMilliseconds);
        pause *= 0.75 + Random.Shared.NextDouble() * 0.25;
        outbox.Postpone(item.Id, attempts, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (long)pause);
    }
}
