/*
 * Compares the OpenAPI document that a running server hands out with the server itself: the routes
 * it maps, the answers and bodies of its operations, and the constants of Problems. Each test gets
 * its server from DocumentAsync, still running, and has to dispose it. Operations flattens the
 * document's paths into one row per method and path, the form the mapped routes are brought to for
 * the comparison.
 */
using System.Reflection;
using System.Text.Json;
using Loopmoji.Server.Api;
using Loopmoji.Server.Api.Document;
using Loopmoji.Server.Tests.Support;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Loopmoji.Server.Tests;

/// <summary>The OpenAPI document against the routes the server really maps.</summary>
public class ApiDocumentTests
{
    private static async Task<(ServerUnderTest Server, JsonElement Document, string Text)> DocumentAsync()
    {
        var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(1));
        var text = await server.Client.GetStringAsync(ApiDocument.Path);
        return (server, JsonDocument.Parse(text).RootElement, text);
    }

    /// <summary>
    /// OpenAPI writes methods in lower case, so "get" becomes "GET" to match the route metadata.
    /// Each property under a path is taken for an operation.
    /// </summary>
    private static IEnumerable<(string Method, string Path, JsonElement Operation)> Operations(JsonElement document) =>
        document.GetProperty("paths").EnumerateObject().SelectMany(path =>
            path.Value.EnumerateObject().Select(op => (op.Name.ToUpperInvariant(), path.Name, op.Value)));

    [Fact]
    public async Task Every_route_is_in_the_document_and_every_documented_operation_is_a_route()
    {
        var (server, document, _) = await DocumentAsync();
        await using var _ = server;

        // A route without a method (the metrics exporter) answers GET.
        var routes = server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText != ApiDocument.Path)
            .SelectMany(e => (e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? ["GET"]).Select(m => $"{m} {e.RoutePattern.RawText}"))
            .Order().ToList();
        // Both lists are sorted because they are compared position by position. A route with two
        // methods gives two rows, as the document does.
        var documented = Operations(document).Select(o => $"{o.Method} {o.Path}").Order().ToList();

        Assert.Equal(routes, documented);
    }

    [Fact]
    public async Task Every_operation_documents_its_answer_and_the_posts_their_bodies()
    {
        var (server, document, _) = await DocumentAsync();
        await using var _ = server;

        Assert.All(Operations(document), o => Assert.True(o.Operation.GetProperty("responses").TryGetProperty("200", out var _), $"{o.Method} {o.Path} has no 200"));
        // A ticket is asked for with the token alone.
        var schemas = Operations(document).Where(o => o.Method == "POST" && o.Path != "/v1/tickets").ToDictionary(o => o.Path,
            o => o.Operation.GetProperty("requestBody").GetProperty("content").GetProperty("application/json").GetProperty("schema").GetProperty("$ref").GetString());
        // Building the dictionary has already checked the other posts: GetProperty throws for one
        // whose JSON body has no schema reference.
        Assert.Equal("#/components/schemas/RegisterRequest", schemas["/v1/players"]);
        Assert.Equal("#/components/schemas/ScoreSubmission", schemas["/v1/scores"]);
        var top = Operations(document).Single(o => o.Path == "/v1/boards/{board}").Operation.GetProperty("responses");
        Assert.Contains(Problems.TypePrefix + Problems.UnknownBoard, top.GetProperty("404").GetProperty("description").GetString());
    }

    [Fact]
    public async Task Every_problem_type_is_named_in_the_document()
    {
        var (server, _, text) = await DocumentAsync();
        await using var _ = server;
        // IsLiteral picks the const fields, whose values can be read without an instance.
        // TypePrefix is left out because it only begins the types.
        var types = typeof(Problems).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != nameof(Problems.TypePrefix)).Select(f => (string)f.GetRawConstantValue()!);

        Assert.All(types, type => Assert.Contains(Problems.TypePrefix + type, text));
    }
}
