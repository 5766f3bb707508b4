/*
 * Registers with the log on construction and gathers lines until disposed, so an instance left
 * undisposed would go on collecting lines from later tests.
 */
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Harness;

/// <summary>Collects log lines while a test runs.</summary>
public sealed class LogCapture : ILogListener, IDisposable
{
    private readonly List<(LogLevel Level, string Line)> lines = [];

    public LogCapture() => Log.AddListener(this);

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => lines;

    /// <summary>
    /// Matches the whole line exactly, at any level.
    /// </summary>
    public int Count(string line) => lines.Count(l => l.Line == line);

    public void OnLine(LogLevel level, string line) => lines.Add((level, line));

    public void Dispose() => Log.RemoveListener(this);
}
