using Loopmoji.Game;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Server.Verification;

/// <summary>
/// The game itself, headless, fed the recorded frames. Each simulation runs in a world of
/// its own, as a new process would start it: a fresh data folder and no games service,
/// advertising or settings behind it; so simulations run side by side, one per thread.
/// </summary>
public sealed class HeadlessRunSimulator : IRunSimulator
{
    public HeadlessRunSimulator() => Log.ToConsole = false;

    public IReadOnlyList<long> PostedScores(InputRecording recording)
    {
        var dataDir = Directory.CreateTempSubdirectory("loopmoji-verify-").FullName;
        try
        {
            var world = StartFresh(recording.Seed, dataDir);
            var host = new GameHost(world, new HeadlessBackend()) { Tap = new ReplayPlayer(recording) };
            for (var frame = 0; frame < recording.FrameCount; frame++)
                host.RunFrame();
            return world.State<RunTally>().Scores.ConvertAll(static s => (long)s);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The game as a new process starts it, with its data in <paramref name="dataDir"/>.</summary>
    internal static World StartFresh(ulong seed, string dataDir)
    {
        var world = GameScenes.NewWorld(seed, new WorldServices { DataFolder = dataDir });
        GameScenes.Start(world);
        return world;
    }
}
