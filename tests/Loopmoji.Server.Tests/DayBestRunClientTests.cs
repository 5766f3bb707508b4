/*
 * Follows a day's best run from the server to the game's own client and back into play. A run is
 * posted to a real port, OnlineLeaderboard fetches it, and DailyGhost replays it frame by frame
 * until it posts the verified score. The client's answers arrive only when the test pumps the
 * MainThreadDispatcher, so the wait has to call RunPending.
 */
using System.Net;
using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Tests.Support;

namespace Loopmoji.Server.Tests;

/// <summary>The game's client asks the server for a day's best run and plays it as the day's ghost.</summary>
public sealed class DayBestRunClientTests : IDisposable
{
    /// <summary>
    /// Shared by the client's database and the game world's data.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("loopmoji-client-").FullName;

    // After the test and its client: closing the client writes its outbox into the folder.
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly DateOnly Day = new(2026, 12, 24);

    [Fact]
    public async Task The_days_best_verified_run_comes_to_the_client_and_plays_as_a_ghost_of_that_day()
    {
        var port = ServerUnderTest.FreePort();
        // The fixed clock keeps the board of Day open whenever the test runs.
        await using var server = await ServerUnderTest.StartAsync(clock: new FakeClock(new DateTimeOffset(2026, 12, 24, 15, 0, 0, TimeSpan.Zero)), kestrelPort: port);
        var (score, recording) = DailyRecordings.Play(Day, 3).Last;
        using (var posted = await server.SubmitAsync(await server.RegisterAsync("Zoe"), score, "day", recording, board: "main/2026-12-24"))
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);

        var dispatcher = new MainThreadDispatcher();
        using var client = new OnlineLeaderboard(new OnlineLeaderboardOptions(new Uri($"http://127.0.0.1:{port}/"), Path.Combine(folder, "games.db"), "Ana"), dispatcher);
        // Keyed by day because the two answers may come in either order.
        var answers = new Dictionary<DateOnly, DayBestRun?>();
        client.FetchBestRun(DailyBoards.Id("main", Day), best => answers[Day] = best);
        client.FetchBestRun(DailyBoards.Id("main", Day.AddDays(-1)), best => answers[Day.AddDays(-1)] = best);
        // Waits at most 200 × 25 ms, five seconds. If an answer is still missing, the lookup below
        // throws.
        for (var i = 0; i < 200 && answers.Count < 2; i++)
        {
            await Task.Delay(25);
            dispatcher.RunPending();
        }

        Assert.Null(answers[Day.AddDays(-1)]);
        var best = answers[Day]!;
        Assert.Equal(("Zoe", score), (best.Entry.Name, best.Entry.Score));
        var run = InputRecording.FromBytes(Convert.FromBase64String(best.Recording), out var error);
        Assert.True(run is not null, error);
        // This world is not stepped; it only lends its resources to the ghost.
        var live = Game.Scenes.GameScenes.NewWorld(1, new WorldServices { DataFolder = folder });
        var ghost = DailyGhost.Start(run, Day, folder, live.Services.Resources, out var problem);
        Assert.True(ghost is not null, problem);
        // One step per recorded frame; stopping earlier could miss the last score.
        for (var i = 0; i < run.FrameCount; i++)
            ghost.Step();
        // Played out, the ghost has reached the score the server verified.
        Assert.Contains((int)score, GameRecordings.PostedScores(ghost.World));
    }
}
