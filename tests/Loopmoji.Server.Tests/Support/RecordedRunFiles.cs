using Loopmoji.Game;
using Loopmoji.Game.Autoplay;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Server.Tests.Support;

/// <summary>
/// A headless autoplay session split into its runs, as the program records them, with the
/// player's advertising always ready: its runs take second chances, which the server's
/// simulator (no advertising at all) must replay from the recording.
/// </summary>
public static class RecordedRunFiles
{
    /// <param name="ticket">Gives each run its ticket as it begins, as the game's client does when the server is reachable; none by default.</param>
    public static List<byte[]> Play(ulong seed, int frames, Func<byte[]?>? ticket = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("loopmoji-runs-").FullName;
        try
        {
            var world = Game.Scenes.GameScenes.NewWorld(seed, new WorldServices { DataFolder = dataDir, Advertising = new ReadyAdvertising() });
            var runs = new List<byte[]>();
            using var recorder = new RunRecorder(world, GameRecordings.Options, run => runs.Add(run.ToBytes())) { Ticket = ticket };
            var host = new GameHost(world, new HeadlessBackend()) { InputFeed = new Autoplayer(seed), Tap = recorder };
            Game.Scenes.GameScenes.Start(world);
            for (var frame = 0; frame < frames; frame++)
                host.RunFrame();
            return runs;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
