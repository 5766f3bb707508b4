using Microsoft.AspNetCore.Mvc;

namespace Loopmoji.Server.Api.Document;

/// <summary>A status an endpoint may answer with a problem, and the problem types that status carries there.</summary>
public sealed record ProblemAnswers(int Status, IReadOnlyList<string> Types);

public static class ProblemAnswersExtensions
{
    /// <summary>Documents the problem answer; on a group it holds for every endpoint in it.</summary>
    public static TBuilder Answers<TBuilder>(this TBuilder builder, int status, params string[] types) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new ProducesResponseTypeMetadata(status, typeof(ProblemDetails), ["application/problem+json"]), new ProblemAnswers(status, types));
}
