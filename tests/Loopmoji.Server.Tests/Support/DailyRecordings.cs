using System.Collections.Concurrent;
using Loopmoji.Game;
using Loopmoji.Game.Autoplay;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Server.Tests.Support;

/// <summary>
/// A player's first daily run of a day, played by the built-in player with advertising always
/// ready (so it may take second chances), recorded as the program records it: with each score
/// the run's recording so far, as the client sends it.
/// </summary>
public sealed record DailyRecordings(IReadOnlyList<(long Score, byte[] Recording)> Posts)
{
    private static readonly ConcurrentDictionary<(DateOnly, ulong), DailyRecordings> played = new();

    /// <summary>The score posted last and its recording, the run's longest.</summary>
    public (long Score, byte[] Recording) Last => Posts[^1];

    /// <summary>Played once per day and seed (the seed: the session's and the built-in player's).</summary>
    public static DailyRecordings Play(DateOnly day, ulong seed) => played.GetOrAdd((day, seed), static key => Record(key.Item1, key.Item2));

    private static DailyRecordings Record(DateOnly day, ulong seed)
    {
        var dataDir = Directory.CreateTempSubdirectory("loopmoji-daily-").FullName;
        try
        {
            var world = Game.Scenes.GameScenes.NewWorld(seed, new WorldServices { DataFolder = dataDir, Advertising = new ReadyAdvertising() });
            var posts = new List<(long, byte[])>();
            var runEnded = false;
            using var recorder = new RunRecorder(world, GameRecordings.Options, _ => runEnded = true);
            var host = new GameHost(world, new HeadlessBackend()) { InputFeed = new Autoplayer(seed), Tap = recorder };
            DailyRun.Begin(world, day);
            Game.Scenes.GameScenes.Start(world);
            var scores = world.State<RunTally>().Scores;
            for (var frame = 0; frame < 60 * 60 * 10 && !runEnded; frame++)
            {
                host.RunFrame();
                if (scores.Count > posts.Count && recorder.Current is { } run)
                    posts.Add((scores[posts.Count], run.ToBytes()));
            }
            Assert.NotEmpty(posts);
            return new DailyRecordings(posts);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
