namespace Loopmoji.Server.Health;

/// <summary>Each readiness check by name: "ready", or why not.</summary>
public sealed record ReadyReport(IReadOnlyDictionary<string, string> Checks);
