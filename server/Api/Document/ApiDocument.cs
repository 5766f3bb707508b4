/*
 * Builds the OpenAPI document in two steps: a document transformer sets the title and description
 * and adds the metrics path, and an operation transformer visits the operations of the routes. The
 * second reads the ProblemAnswers metadata that the Answers extension puts on endpoints and
 * groups, and writes the problem types into the response descriptions. Add registers services, so
 * it runs before the app is built; Map needs the built app.
 */
using System.Globalization;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace Loopmoji.Server.Api.Document;

/// <summary>
/// The OpenAPI document at /openapi/v1.json: every route with its body, its answers and, for
/// each problem status, the problem types it carries there.
/// </summary>
public static class ApiDocument
{
    public const string Path = "/openapi/v1.json";

    public static void Add(IServiceCollection services) =>
        services.AddOpenApi(document =>
        {
            document.AddDocumentTransformer((doc, _, _) =>
            {
                doc.Info.Title = "Loopmoji leaderboard";
                doc.Info.Description = "Every 4xx and 5xx answer is application/problem+json whose type is " + Problems.TypePrefix + " and one of the types each answer lists; "
                    + $"a path or a method that no endpoint takes answers 404 or 405 `{Problems.TypePrefix}{Problems.NotFound}`.";
                // Add throws on a key that is already there, so this path must not also come in as
                // a described route.
                doc.Paths.Add(MetricsPath, Metrics());
                return Task.CompletedTask;
            });
            document.AddOperationTransformer(DescribeProblems);
        });

    /// <summary>Where the Prometheus exporter answers; it is no route handler, so the document is told of it here.</summary>
    public const string MetricsPath = "/metrics";

    public static void Map(WebApplication app) => app.MapOpenApi(Path).IsForOperators();

    private static OpenApiPathItem Metrics() => new()
    {
        Operations = new Dictionary<HttpMethod, OpenApiOperation>
        {
            [HttpMethod.Get] = new()
            {
                Summary = "The server's metrics in the Prometheus text format",
                Responses = new OpenApiResponses
                {
                    ["200"] = new OpenApiResponse
                    {
                        Description = "OK",
                        Content = new Dictionary<string, OpenApiMediaType> { ["text/plain"] = new() },
                    },
                },
            },
        },
    };

    private static Task DescribeProblems(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken ct)
    {
        // A group and its endpoint can each declare the same status. POST /scores gets 503 from
        // both, with StoreUnavailable and QueueFull, and the grouping joins them into one sentence
        // instead of two.
        var answers = context.Description.ActionDescriptor.EndpointMetadata.OfType<ProblemAnswers>()
            .GroupBy(a => a.Status, a => a.Types);
        foreach (var byStatus in answers)
        {
            var status = byStatus.Key.ToString(CultureInfo.InvariantCulture);
            // Only a response that the operation already lists, and that is a concrete object
            // whose text can be set, is described; other statuses are passed over.
            if (operation.Responses?.TryGetValue(status, out var response) != true || response is not OpenApiResponse described)
                continue;
            var types = byStatus.SelectMany(t => t).Distinct().Select(t => $"`{Problems.TypePrefix}{t}`");
            described.Description = $"{described.Description}: a problem of type {string.Join(" or ", types)}";
        }
        return Task.CompletedTask;
    }
}
