using System.Data.Common;
using Microsoft.AspNetCore.Diagnostics;

namespace Loopmoji.Server.Api;

/// <summary>
/// Exceptions become problem answers: a store that fails or does not answer in time is a 503
/// the client may retry, anything else a logged 500.
/// </summary>
public sealed class ErrorAnswers(ILogger<ErrorAnswers> log) : IExceptionHandler
{
    private static readonly TimeSpan storeRetry = TimeSpan.FromSeconds(5);

    public async ValueTask<bool> TryHandleAsync(HttpContext http, Exception exception, CancellationToken cancellationToken)
    {
        var answer = exception switch
        {
            BadHttpRequestException bad => Problems.Answer(bad.StatusCode, Problems.ForStatus(bad.StatusCode), bad.Message),
            DbException or TimeoutException => Problems.Answer(StatusCodes.Status503ServiceUnavailable, Problems.StoreUnavailable,
                "the score store did not answer in time; nothing was lost, try again shortly", storeRetry),
            _ => Problems.Answer(StatusCodes.Status500InternalServerError, Problems.InternalError, "the server failed on this request; it is in the server's log"),
        };
        if (exception is not BadHttpRequestException)
            log.LogError(exception, "{Method} {Path} failed", http.Request.Method, http.Request.Path);
        await answer.ExecuteAsync(http);
        return true;
    }

    /// <summary>Errors the framework answers itself (no route, a body too large, JSON that does not bind) get a type and a detail too.</summary>
    public static void Describe(ProblemDetailsContext context)
    {
        var problem = context.ProblemDetails;
        if (problem.Type?.StartsWith(Problems.TypePrefix, StringComparison.Ordinal) == true)
            return;
        var status = problem.Status ?? context.HttpContext.Response.StatusCode;
        var type = Problems.ForStatus(status);
        var request = context.HttpContext.Request;
        problem.Type = Problems.TypePrefix + type;
        problem.Title = Problems.Title(type);
        problem.Detail ??= status switch
        {
            StatusCodes.Status400BadRequest => "the body is not JSON of the shape this request takes",
            StatusCodes.Status404NotFound => $"nothing answers at {request.Path}",
            StatusCodes.Status405MethodNotAllowed => $"{request.Method} is not taken at {request.Path}",
            StatusCodes.Status413PayloadTooLarge => "the body is larger than this server takes",
            StatusCodes.Status415UnsupportedMediaType => "the body must be application/json",
            _ => $"the request ended with status {status}",
        };
    }
}
