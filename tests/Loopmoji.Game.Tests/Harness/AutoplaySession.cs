using System.Buffers.Binary;
using Loopmoji.Game.Autoplay;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;

namespace Loopmoji.Game.Tests.Harness;

/// <summary>A headless game played by the autoplayer, as `--headless --autoplay` runs it.</summary>
public sealed class AutoplaySession : IDisposable
{
    private readonly GameHarness harness;
    private readonly GameHost host;

    /// <param name="daily">Start straight into this day's run, as `--daily` does.</param>
    public AutoplaySession(ulong seed, IFrameTap? tap = null, bool autoplay = true, DateOnly? daily = null)
    {
        harness = new GameHarness(seed, start: false);
        host = new GameHost(harness.World, new HeadlessBackend())
        {
            InputFeed = autoplay ? new Autoplayer(seed) : null,
            Tap = tap,
        };
        if (daily is { } day)
            DailyRun.Begin(harness.World, day);
        Scenes.GameScenes.Start(harness.World);
    }

    public World World => harness.World;

    public GameHarness Harness => harness;

    public GameHost Host => host;

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
            host.RunFrame();
    }

    /// <summary>The world's fingerprint with the shared score and speed mixed in.</summary>
    public ulong Hash()
    {
        Span<byte> extra = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(extra, harness.Run.score);
        BinaryPrimitives.WriteSingleLittleEndian(extra[4..], harness.Player.speed);
        return WorldHash.Compute(World, extra);
    }

    public void Dispose() => harness.Dispose();
}
