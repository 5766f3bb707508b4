/*
 * Builds the server's error answers as application/problem+json results. An endpoint passes one of
 * the short type names to Answer, which looks up its title, adds the URN prefix and wraps the
 * framework's problem result so that a Retry-After header can go with it. Errors the framework
 * raises itself have only a status, and ForStatus picks the type name for those. The constants,
 * the title table and ForStatus share the same unprefixed names, so a new type needs both a
 * constant and a title.
 */
using System.Globalization;

namespace Loopmoji.Server.Api;

/// <summary>
/// Every 4xx and 5xx answer is an application/problem+json body whose type is one of these,
/// so a client can tell them apart without reading the human detail.
/// </summary>
public static class Problems
{
    /// <summary>
    /// Added by Answer alone, as in "urn:loopmoji:problem:not-ready"; Title and ForStatus work with
    /// the bare name.
    /// </summary>
    public const string TypePrefix = "urn:loopmoji:problem:";

    public const string MalformedRequest = "malformed-request";
    public const string Unauthorized = "unauthorized";
    public const string InvalidName = "invalid-name";
    public const string InvalidKey = "invalid-key";
    public const string UnknownBoard = "unknown-board";
    public const string UnknownPeriod = "unknown-period";
    public const string InvalidRecording = "invalid-recording";
    public const string RecordingTooLarge = "recording-too-large";
    public const string RunRefused = "run-refused";
    public const string RateLimited = "rate-limited";
    public const string TooManyWaiting = "too-many-waiting";
    public const string RegistrationsSpent = "registrations-spent";
    public const string InvalidTicket = "invalid-ticket";
    public const string QueueFull = "queue-full";
    /// <summary>
    /// ForStatus gives this for a bare 503, so a 503 with another cause, such as NotReady, has to
    /// be named by its caller through Answer.
    /// </summary>
    public const string StoreUnavailable = "store-unavailable";
    public const string NotReady = "not-ready";
    public const string NotFound = "not-found";
    public const string NoRun = "no-run";
    public const string InternalError = "internal-error";

    /// <summary>
    /// Filled once and only read afterwards, so concurrent requests can share it without a lock.
    /// The compiler does not check that each constant has an entry.
    /// </summary>
    private static readonly Dictionary<string, string> titles = new()
    {
        [MalformedRequest] = "The request is not one this server takes",
        [Unauthorized] = "No valid player token",
        [InvalidName] = "The name cannot be shown on a board",
        [InvalidKey] = "The idempotency key is not valid",
        [UnknownBoard] = "No such board",
        [UnknownPeriod] = "No such period",
        [InvalidRecording] = "The recording is not Base64",
        [RecordingTooLarge] = "The recording is too large",
        [RegistrationsSpent] = "This address registered its players for the day",
        [InvalidTicket] = "The run ticket is not valid",
        [RunRefused] = "The replayed run does not hold up",
        [RateLimited] = "Too many requests",
        [TooManyWaiting] = "Too many submissions waiting from this address",
        [QueueFull] = "Verification is busy",
        [StoreUnavailable] = "The score store is not answering",
        [NotReady] = "The server is not ready",
        [NotFound] = "Nothing here",
        [NoRun] = "No verified run yet",
        [InternalError] = "The server failed",
    };

    /// <summary>The type a framework-made error (routing, body limits, binding) gets from its status.</summary>
    public static string ForStatus(int status) => status switch
    {
        StatusCodes.Status401Unauthorized => Unauthorized,
        StatusCodes.Status404NotFound or StatusCodes.Status405MethodNotAllowed => NotFound,
        StatusCodes.Status413PayloadTooLarge => RecordingTooLarge,
        StatusCodes.Status429TooManyRequests => RateLimited,
        StatusCodes.Status503ServiceUnavailable => StoreUnavailable,
        >= 500 => InternalError,
        _ => MalformedRequest,
    };

    /// <summary>
    /// Throws KeyNotFoundException for a type without a title, including one that already carries
    /// the prefix.
    /// </summary>
    public static string Title(string type) => titles[type];

    /// <summary>
    /// The title is looked up while the answer is being built, so an unknown type fails in the
    /// caller and not halfway through writing a response. Extensions become extra members of the
    /// JSON body, as the readiness endpoint does with "checks".
    /// </summary>
    public static IResult Answer(int status, string type, string detail, TimeSpan? retryAfter = null, IDictionary<string, object?>? extensions = null) =>
        new ProblemAnswer(Results.Problem(detail, statusCode: status, title: Title(type), type: TypePrefix + type, extensions: extensions), retryAfter);

    /// <summary>Retry-After in whole seconds, at least one.</summary>
    public static string RetryAfterSeconds(TimeSpan wait) => Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);

    private sealed class ProblemAnswer(IResult problem, TimeSpan? retryAfter) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            // Set before the inner result runs, because headers can no longer change once the body
            // has started. A zero wait still matches the pattern and is sent as "1", and 61.5
            // seconds is sent as "62"; only null leaves the header out.
            if (retryAfter is { } wait)
                http.Response.Headers.RetryAfter = RetryAfterSeconds(wait);
            return problem.ExecuteAsync(http);
        }
    }
}
