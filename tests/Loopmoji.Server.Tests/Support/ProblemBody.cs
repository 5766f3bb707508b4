using System.Net.Http.Json;

namespace Loopmoji.Server.Tests.Support;

/// <summary>The members of a problem answer the tests look at; Reason and Duplicate are extensions a refused run carries.</summary>
public sealed record ProblemBody(string? Type, string? Title, int? Status, string? Detail, string? Reason, bool? Duplicate = null)
{
    public static async Task<ProblemBody> ReadAsync(HttpResponseMessage response)
    {
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        return (await response.Content.ReadFromJsonAsync<ProblemBody>())!;
    }
}
