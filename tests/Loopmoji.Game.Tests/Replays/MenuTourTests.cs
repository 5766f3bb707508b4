using System.Collections.Concurrent;
using Loopmoji.App;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Services.Ads;
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Game.Tests.Replays;

/// <summary>
/// Whatever a player does on the screens between runs (and during them) reaches the run
/// as a recorded input: every run kept from seeded tours of the menus replays to what was
/// played. The sessions have the program's services: games.db with its views, advertising,
/// the replays list and its watch.
/// </summary>
public class MenuTourTests
{
    private const int Sessions = 200;
    private const int StepsPerSession = 4000;

    /// <summary>Steps a watch is left to play before the tour goes back.</summary>
    private const int WatchSteps = 200;

    [Fact]
    public void Every_run_kept_from_two_hundred_seeded_menu_tours_replays_as_it_was_played()
    {
        var failures = new ConcurrentBag<string>();
        var runs = 0;
        Parallel.For(0, Sessions, new ParallelOptions { MaxDegreeOfParallelism = 4 }, seed =>
        {
            var dataDir = Directory.CreateTempSubdirectory("loopmoji-tour-").FullName;
            try
            {
                foreach (var file in Tour(seed, dataDir))
                {
                    Interlocked.Increment(ref runs);
                    var recording = App.Replays.Load(file, out var problem);
                    if (recording is null)
                        failures.Add($"seed {seed}: {problem}");
                    else if (!KeptRunReplays.Match(recording))
                        failures.Add($"seed {seed}: {Path.GetFileName(file)} does not replay as played");
                }
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        });
        Assert.True(failures.IsEmpty, string.Join(Environment.NewLine, failures));
        Assert.True(runs >= Sessions, $"only {runs} runs were kept");
    }

    /// <summary>One seeded session as the program wires it; gives the files of the runs it kept.</summary>
    private static string[] Tour(int seed, string dataDir)
    {
        var style = Services.Style();
        var services = new WorldServices { DataFolder = dataDir };
        var world = Scenes.GameScenes.NewWorld((ulong)seed, services);
        using var entered = world.Enter();
        using var games = new LocalGamesService(Path.Combine(dataDir, Services.GamesDatabase), AchievementCatalog.Create(), style);
        services.GamesFactory = () => games;
        services.Advertising = new LocalAdvertising(style, completeAtOnce: true);
        using var recorder = RunRecordings.Recorder(world, dataDir);
        var host = new GameHost(world, new HeadlessBackend()) { Tap = recorder, InputFeed = new MenuTour(seed) };
        var watching = new Watching(host, dataDir, style);
        services.ShowReplays = watching.OpenList;
        games.LeaderboardView.ShowReplays = watching.OpenList;
        Scenes.GameScenes.Start(world);
        var watched = 0;
        for (var frame = 0; frame < StepsPerSession && !world.QuitRequested; frame++)
        {
            host.RunFrame();
            if (host.Watched is { } watch && ++watched % WatchSteps == 0)
                watch.Leave();
        }
        // As the program does when its loop ends.
        recorder.Finish();
        watching.Stop();
        return [.. RunRecordings.List(dataDir).Select(k => k.Path)];
    }
}
