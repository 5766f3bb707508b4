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

    /// <summary>
    /// One recording from the start of the day's run to the end of <paramref name="frames"/>,
    /// with the runs after it (the game's recorder would have ended it at the next run), as a
    /// forged recording could hold them.
    /// </summary>
    public static InputRecording WithTheRunsAfter(DateOnly day, ulong seed, int frames)
    {
        var dataDir = Directory.CreateTempSubdirectory("loopmoji-daily-").FullName;
        try
        {
            var world = Game.Scenes.GameScenes.NewWorld(seed, new WorldServices { DataFolder = dataDir, Advertising = new ReadyAdvertising() });
            using var whole = new WholeRecording(world);
            var host = new GameHost(world, new HeadlessBackend()) { InputFeed = new Autoplayer(seed), Tap = whole };
            DailyRun.Begin(world, day);
            Game.Scenes.GameScenes.Start(world);
            for (var frame = 0; frame < frames; frame++)
                host.RunFrame();
            return InputRecording.FromBytes(whole.Writer!.ToBytes(), out _)!;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Starts as the game's recorder starts a run, and goes on through every scene load after.</summary>
    private sealed class WholeRecording : IFrameTap, IDisposable
    {
        public WholeRecording(World world) => world.SceneLoading += scene =>
        {
            if (Writer is not null || scene.Name != Game.Scenes.SceneNames.Game)
                return;
            var options = GameRecordings.Options;
            Writer = new RecordingWriter(options.GameVersion, world.Random.Seed, RunSnapshot.Capture(world, options.StateTypes, options.KeptBehaviours));
            world.Inputs.Record(Writer.AddOutside);
        };

        public RecordingWriter? Writer { get; private set; }

        public void OnFrame(ref InputSnapshot input) => Writer?.Add(input);

        public void Dispose() => Writer?.Dispose();
    }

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
