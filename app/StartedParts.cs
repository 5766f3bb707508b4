using Loopmoji.Platform;

namespace Loopmoji.App;

/// <summary>
/// The parts of a session started so far, each with what stops it. They stop in the reverse
/// of the order they started, whatever ended the session (its end, a part that could not
/// start, an exception); a stop that throws is logged and the stops after it still run.
/// </summary>
public sealed class StartedParts
{
    private readonly Stack<(string Part, Action Stop)> stops = new();

    /// <summary>Told of a stop that threw, after it is logged.</summary>
    public Action? Failed { get; init; }

    public void Started(string part, Action stop) => stops.Push((part, stop));

    public void StopAll()
    {
        while (stops.TryPop(out var started))
        {
            try
            {
                started.Stop();
            }
            catch (Exception e)
            {
                Log.Error($"Unhandled exception while the {started.Part} stopped: {e}");
                Failed?.Invoke();
            }
        }
    }
}
