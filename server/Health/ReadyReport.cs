using System.Text.Json;
using System.Text.Json.Serialization;

namespace Loopmoji.Server.Health;

/// <summary>Each readiness check by name: "ready", or why not.</summary>
public sealed record ReadyReport(IReadOnlyDictionary<string, string> Checks);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(ReadyReport))]
internal sealed partial class LeaderboardHealthJson : JsonSerializerContext;
