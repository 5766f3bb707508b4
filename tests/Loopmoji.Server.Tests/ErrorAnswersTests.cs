/*
 * Pins down how failures become problem answers, by two routes. The first theory hands an
 * exception straight to ErrorAnswers with a bare HTTP context, then reads the written body back
 * and compares status, problem type and logging in one go. The second checks Problems.ForStatus,
 * which picks the type for answers that carry only a status. No server is started for either.
 */
using System.Text.Json;
using Loopmoji.Server.Api;
using Loopmoji.Server.Tests.Support;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Loopmoji.Server.Tests;

public class ErrorAnswersTests
{
    /// <summary>
    /// Keeps only the level of each entry, in order. IsEnabled answers true so that a caller which
    /// asks first still logs.
    /// </summary>
    private sealed class Levels : ILogger<ErrorAnswers>
    {
        public List<LogLevel> Logged { get; } = [];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Logged.Add(logLevel);
    }

    /// <summary>What failed; the answer's status and problem type; whether the server logs it as its own error.</summary>
    public static TheoryData<string, Func<Exception>, int, string, bool> Failures() => new()
    {
        { "a body the framework refused", () => new BadHttpRequestException("too large", StatusCodes.Status413PayloadTooLarge), 413, Problems.RecordingTooLarge, false },
        { "a store error", () => new SqliteException("disk I/O error", 10), 503, Problems.StoreUnavailable, true },
        { "a store that did not answer", () => new TimeoutException(), 503, Problems.StoreUnavailable, true },
        { "a fault of the server's", () => new InvalidOperationException("a fault"), 500, Problems.InternalError, true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_request_is_answered_with_a_problem_and_logged_unless_the_client_sent_it_wrong(
        string failure, Func<Exception> exception, int status, string type, bool logged)
    {
        var log = new Levels();
        using var services = new ServiceCollection().AddLogging().BuildServiceProvider();
        var http = new DefaultHttpContext { RequestServices = services };
        // The default context discards what is written to its body, so a memory stream takes its
        // place to be read back below.
        http.Response.Body = new MemoryStream();

        await new ErrorAnswers(log).TryHandleAsync(http, exception(), default);
        // Writing left the position at the end; without the rewind the deserializer would find no
        // JSON.
        http.Response.Body.Position = 0;
        var problem = await JsonSerializer.DeserializeAsync<ProblemBody>(http.Response.Body, JsonSerializerOptions.Web);

        // Only an Error entry counts as logged, so a refused body may still leave a lower level
        // behind.
        Assert.True((status, Problems.TypePrefix + type, logged) == (http.Response.StatusCode, problem?.Type, log.Logged.Contains(LogLevel.Error)),
            $"{failure}: {http.Response.StatusCode} {problem?.Type}, logged: {string.Join(' ', log.Logged)}");
    }

    /// <summary>
    /// Statuses without a type of their own share one: 405 answers as 404 does, 415 as 400, and 502
    /// as 500.
    /// </summary>
    [Theory]
    [InlineData(400, Problems.MalformedRequest)]
    [InlineData(401, Problems.Unauthorized)]
    [InlineData(404, Problems.NotFound)]
    [InlineData(405, Problems.NotFound)]
    [InlineData(413, Problems.RecordingTooLarge)]
    [InlineData(415, Problems.MalformedRequest)]
    [InlineData(429, Problems.RateLimited)]
    [InlineData(500, Problems.InternalError)]
    [InlineData(502, Problems.InternalError)]
    [InlineData(503, Problems.StoreUnavailable)]
    public void An_answer_the_framework_made_gets_the_type_of_its_status(int status, string type) =>
        Assert.Equal(type, Problems.ForStatus(status));
}
