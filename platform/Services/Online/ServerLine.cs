using System.Net;

namespace Loopmoji.Platform.Services.Online;

/// <summary>What the server answered: its status and its body, read up to the cap the request had.</summary>
internal sealed record ServerAnswer(HttpStatusCode Status, byte[] Body);

/// <summary>
/// The client's one line to the leaderboard server: one request at a time; after a 429 or a
/// 503 nothing goes out until its Retry-After has passed, and after any other failure the
/// pause doubles (with jitter, so many devices spread out) up to the longest; a success ends
/// the pause. Redirects are not followed, and no answer is read past its cap.
/// </summary>
internal sealed class ServerLine : IDisposable
{
    private static readonly TimeSpan longestRetryAfter = TimeSpan.FromHours(1);

    private readonly HttpClient http;
    private readonly SemaphoreSlim oneAtATime = new(1, 1);
    private readonly TimeSpan firstPause;
    private readonly TimeSpan longestPause;
    private readonly TimeProvider clock;
    private DateTimeOffset pausedUntil;
    private int failures;

    public ServerLine(Uri server, TimeSpan timeout, TimeSpan firstPause, TimeSpan longestPause, TimeProvider? clock = null)
    {
        http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = server, Timeout = timeout };
        this.firstPause = firstPause;
        this.longestPause = longestPause;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>How long the server asked (or its failures suggest) to leave it alone from now.</summary>
    public TimeSpan PauseLeft
    {
        get
        {
            lock (oneAtATime)
                return pausedUntil > clock.GetUtcNow() ? pausedUntil - clock.GetUtcNow() : TimeSpan.Zero;
        }
    }

    /// <summary>
    /// Sends <paramref name="request"/> once the pause is over (or, with <paramref name="waitOutPause"/>
    /// false, refuses at once during one) and reads the answer's body up to <paramref name="cap"/> bytes.
    /// </summary>
    /// <exception cref="HttpRequestException">No answer, a body past its cap, or a pause not waited out.</exception>
    public async Task<ServerAnswer> SendAsync(HttpRequestMessage request, int cap, bool waitOutPause, CancellationToken ct)
    {
        await oneAtATime.WaitAsync(ct);
        try
        {
            if (PauseLeft is { Ticks: > 0 } wait)
            {
                if (!waitOutPause)
                    throw new HttpRequestException($"the leaderboard server asked to wait {wait.TotalSeconds:F0} s more");
                await Task.Delay(wait, clock, ct);
            }
            ServerAnswer answer;
            try
            {
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
                answer = new ServerAnswer(response.StatusCode, await ReadCappedAsync(response, cap, ct));
                Noted(response);
            }
            catch (Exception e) when (e is HttpRequestException || e is TaskCanceledException && !ct.IsCancellationRequested)
            {
                Pause(null);
                throw;
            }
            return answer;
        }
        finally
        {
            oneAtATime.Release();
        }
    }

    private void Noted(HttpResponseMessage response)
    {
        var status = (int)response.StatusCode;
        if (status is 429 or 503)
            Pause(RetryAfter(response));
        else if (status >= 500 || status is >= 300 and < 400)
            Pause(null);
        else
            lock (oneAtATime)
                failures = 0;
    }

    private TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        var wait = header?.Delta ?? (header?.Date is { } date ? date - clock.GetUtcNow() : null);
        return wait is { } w ? TimeSpan.FromTicks(Math.Clamp(w.Ticks, firstPause.Ticks, longestRetryAfter.Ticks)) : null;
    }

    /// <summary>The server's own wait and a little more, or the doubled pause, each with jitter.</summary>
    private void Pause(TimeSpan? asked)
    {
        lock (oneAtATime)
        {
            var doubled = Math.Min(firstPause.TotalMilliseconds * Math.Pow(2, Math.Min(failures++, 30)), longestPause.TotalMilliseconds);
            var pause = asked is { } a
                ? a.TotalMilliseconds * (1 + Random.Shared.NextDouble() * 0.2)
                : doubled * (0.5 + Random.Shared.NextDouble() * 0.5);
            pausedUntil = clock.GetUtcNow().AddMilliseconds(pause);
        }
    }

    private static async Task<byte[]> ReadCappedAsync(HttpResponseMessage response, int cap, CancellationToken ct)
    {
        if (response.Content.Headers.ContentLength > cap)
            throw new HttpRequestException($"the server's answer of {response.Content.Headers.ContentLength} bytes is past the {cap} this client reads");
        await using var body = await response.Content.ReadAsStreamAsync(ct);
        using var read = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await body.ReadAsync(buffer, ct)) > 0)
        {
            if (read.Length + n > cap)
                throw new HttpRequestException($"the server's answer is past the {cap} bytes this client reads");
            read.Write(buffer, 0, n);
        }
        return read.ToArray();
    }

    public void Dispose()
    {
        http.Dispose();
        oneAtATime.Dispose();
    }
}
