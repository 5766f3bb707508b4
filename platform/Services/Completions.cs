namespace Loopmoji.Platform.Services;

/// <summary>
/// Posts completion callbacks to the main thread for a later frame. The bound actions are
/// kept per callback, so a caller that reuses its callback (a report every frame) costs
/// no allocation.
/// </summary>
internal sealed class Completions
{
    private const int MaxCached = 64;

    private readonly Dictionary<Action<bool>, Action> succeeded = [];
    private readonly Dictionary<Action<bool>, Action> failed = [];

    public void Post(Action<bool> completed, bool success)
    {
        var cache = success ? succeeded : failed;
        if (!cache.TryGetValue(completed, out var run))
        {
            run = Bind(completed, success);
            if (cache.Count < MaxCached)
                cache[completed] = run;
        }
        MainThreadDispatcher.Shared.Post(run);
    }

    // Apart from Post, so that its cache hits do not pay for the closure.
    private static Action Bind(Action<bool> completed, bool success) => success ? () => completed(true) : () => completed(false);
}
