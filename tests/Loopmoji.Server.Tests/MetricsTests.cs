/*
 * Sends a fresh server one score that is kept, one that is refused and one board read, then
 * fetches /metrics and matches its text against the patterns in Series. The traffic has to come
 * before the fetch, because the patterns look for series that these requests produce.
 */
using System.Net;
using System.Text.RegularExpressions;
using Loopmoji.Server.Tests.Support;

namespace Loopmoji.Server.Tests;

/// <summary>/metrics in the Prometheus text format, with the series operators watch, after a little traffic.</summary>
public class MetricsTests
{
    /// <summary>Servers of tests running beside this one count into the same process-wide series, so counts are only "some".</summary>
    public static readonly string[] Series =
    [
        "http_server_request_duration_seconds_count{[^}]*http_response_status_code=\"422\"[^}]*http_route=\"/v1/scores\"",
        "http_server_request_duration_seconds_count{[^}]*http_route=\"/v1/boards/{board}\"",
        "loopmoji_verification_queue_length{",
        "loopmoji_verification_queue_wait_seconds_count{",
        "loopmoji_verification_duration_seconds_count{",
        "loopmoji_verification_frames_per_second_bucket{",
        "loopmoji_submissions_refused_total{[^}]*reason=\"score-not-reached\"} [1-9]",
        "loopmoji_store_duration_seconds_count{[^}]*operation=\"top\"",
    ];

    [Fact]
    public async Task Metrics_show_requests_the_queue_verification_refusals_and_the_store()
    {
        // The simulator is given 42 alone, so the submission of 7 below is the one refused with
        // score-not-reached and status 422.
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42));
        var token = await server.RegisterAsync();
        (await server.SubmitAsync(token, 42, "kept", Recordings.Short(seed: 1))).Dispose();
        (await server.SubmitAsync(token, 7, "never-posted", Recordings.Short(seed: 2))).Dispose();
        // This read accounts for the board route and for the store's "top" operation.
        await server.TopAsync();

        using var response = await server.Client.GetAsync("/metrics");
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The entries are regular expressions; a brace that does not form a quantifier matches
        // itself.
        Assert.All(Series, series => Assert.True(Regex.IsMatch(text, series), $"no {series} in\n{text}"));
    }
}
