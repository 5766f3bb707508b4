using Loopmoji.App;
using Loopmoji.App.Reporting;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game.Tests.Replays;

/// <summary>A kept run played headless in a world of its own, judged as <c>--replay</c> judges it.</summary>
internal static class KeptRunReplays
{
    /// <summary>True when the replay comes to the recorded scores, achievements and end hash without a divergence.</summary>
    public static bool Match(InputRecording recording)
    {
        var dataDir = Directory.CreateTempSubdirectory("loopmoji-replay-").FullName;
        try
        {
            var world = GameRecordings.ReplayWorld(recording, new WorldServices { DataFolder = dataDir });
            // Its lines are its world's: no other test's listener hears them.
            using var entered = world.Enter();
            var check = new ReplayCheck(world, recording);
            var host = new GameHost(world, new HeadlessBackend()) { Tap = new ReplayPlayer(recording) };
            for (var i = 0; i < recording.FrameCount; i++)
                host.RunFrame();
            return check.Matches(new RunReport());
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
