using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Harness;

/// <summary>Collects log lines while a test runs; lines may come from other threads meanwhile.</summary>
public sealed class LogCapture : ILogListener, IDisposable
{
    private readonly Lock gate = new();
    private readonly List<(LogLevel Level, string Line)> lines = [];

    public LogCapture() => Log.AddListener(this);

    /// <summary>The lines heard so far, as a copy that later lines leave alone.</summary>
    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (gate)
                return [.. lines];
        }
    }

    public int Count(string line) => Lines.Count(l => l.Line == line);

    public void OnLine(LogLevel level, string line)
    {
        lock (gate)
            lines.Add((level, line));
    }

    public void Dispose() => Log.RemoveListener(this);
}
