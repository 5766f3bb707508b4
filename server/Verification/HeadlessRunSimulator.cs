using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Server.Verification;

/// <summary>
/// The game itself, headless, fed the recorded steps and outside inputs, from the run's
/// snapshot (or from launch). Each simulation runs in a world of its own, with a fresh data
/// folder and no games service, advertising or settings behind it: what they would answer
/// comes from the recording; so simulations run side by side, one per thread.
/// </summary>
public sealed class HeadlessRunSimulator : IRunSimulator
{
    private static readonly TimeOnly noon = new(12, 0);

    public HeadlessRunSimulator() => Log.ToConsole = false;

    public ReplayedRun Replay(InputRecording recording, DateOnly? day = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("loopmoji-verify-").FullName;
        try
        {
            var services = new WorldServices { DataFolder = dataDir };
            if (day is { } boardDay)
            {
                var clock = boardDay.ToDateTime(noon, DateTimeKind.Utc);
                services.UtcNow = () => clock;
            }
            var world = GameRecordings.ReplayWorld(recording, services);
            var daily = GameRecordings.DailyRunOf(world);
            if (day is not null && daily?.Day != day)
                return new ReplayedRun(daily?.Day, []);
            var host = new GameHost(world, new HeadlessBackend()) { Tap = new ReplayPlayer(recording) };
            for (var frame = 0; frame < recording.FrameCount; frame++)
            {
                host.RunFrame();
                // A practice run or a normal one started inside the recording is not the day's attempt.
                if (day is not null && GameRecordings.DailyRunOf(world) != daily)
                    break;
            }
            return new ReplayedRun(daily?.Day, world.State<RunTally>().Scores.ConvertAll(static s => (long)s));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
