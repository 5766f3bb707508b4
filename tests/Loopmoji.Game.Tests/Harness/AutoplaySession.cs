using Loopmoji.Game.Autoplay;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;

namespace Loopmoji.Game.Tests.Harness;

/// <summary>A headless game played by the autoplayer, as `--headless --autoplay` runs it.</summary>
public sealed class AutoplaySession : IDisposable
{
    private readonly GameHarness harness;
    private readonly GameHost host;

    /// <param name="tap">Made for the world before the launch, so a recorder hears everything from the start.</param>
    /// <param name="daily">Start straight into this day's run, as `--daily` does.</param>
    public AutoplaySession(ulong seed, Func<World, IFrameTap>? tap = null, bool autoplay = true, DateOnly? daily = null)
    {
        harness = new GameHarness(seed, start: false);
        Tap = tap?.Invoke(harness.World);
        host = new GameHost(harness.World, new HeadlessBackend())
        {
            InputFeed = autoplay ? new Autoplayer(seed) : null,
            Tap = Tap,
        };
        if (daily is { } day)
            DailyRun.Begin(harness.World, day);
        Scenes.GameScenes.Start(harness.World);
    }

    public IFrameTap? Tap { get; }

    public World World => harness.World;

    public GameHarness Harness => harness;

    public GameHost Host => host;

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
            host.RunFrame();
    }

    /// <summary>The world's fingerprint with the shared score and speed mixed in.</summary>
    public ulong Hash() => GameRecordings.Hash(World);

    public void Dispose() => harness.Dispose();
}
