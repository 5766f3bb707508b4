/*
 * Checks sign-in, leaderboard posts and achievements against a LocalGamesService that writes a
 * real SQLite file. Harnesses are created without starting the scenes, because the service must be
 * installed in GamesService.Factory before the launch. The service's answers surface in the log
 * only when a frame is stepped, so tests call AwaitAnswers where needed, step, and then read the
 * log.
 */
using System.Reflection;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Local;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Game.Tests.Launch;

/// <summary>The game against the real local games service in the test's data folder.</summary>
public class LocalServicesTests
{
    /// <summary>
    /// The method is not public, so it is reached by name; renaming it makes this null and the post
    /// test fail.
    /// </summary>
    private static readonly MethodInfo postToLeaderboard =
        typeof(PlayerScript).GetMethod("PostToLeaderboard", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// The factory hands out this one instance, so the test can inspect the counters of the very
    /// service the game uses.
    /// </summary>
    private static LocalGamesService Install(GameHarness game, TimeSpan? busyTimeout = null)
    {
        var service = new LocalGamesService(Path.Combine(game.DataDir, "games.db"), AchievementCatalog.Create(), App.Services.Style(), busyTimeout: busyTimeout);
        GamesService.Factory = () => service;
        return service;
    }

    /// <summary>The launch with the local service in place, sign-in completed.</summary>
    private static LocalGamesService Launch(GameHarness game, TimeSpan? busyTimeout = null)
    {
        var service = Install(game, busyTimeout);
        Scenes.GameScenes.Start(game.World);
        game.Step();
        return service;
    }

    /// <summary>
    /// The line must be absent after Start and present once after one step, which pins the answer
    /// to the frame rather than the launch.
    /// </summary>
    [Fact]
    public void Sign_in_is_logged_in_the_first_frame_not_during_the_launch()
    {
        using var game = new GameHarness(start: false);
        using var service = Install(game);

        Scenes.GameScenes.Start(game.World);
        Assert.Equal(0, game.Logs.Count("Logged in to Google Play Games Services"));
        game.Step();

        Assert.Equal(1, game.Logs.Count("Logged in to Google Play Games Services"));
        Assert.Same(service, game.World.Services.Games);
        Assert.True(File.Exists(Path.Combine(game.DataDir, "games.db")));
    }

    [Fact]
    public void A_games_database_that_cannot_be_opened_is_an_unsuccessful_sign_in()
    {
        using var game = new GameHarness(start: false);
        // A directory under the database's name makes opening it fail. The game must still reach
        // its main scene.
        Directory.CreateDirectory(Path.Combine(game.DataDir, "games.db"));
        using var service = Install(game);

        Scenes.GameScenes.Start(game.World);
        game.Step(2);

        Assert.Equal(1, game.Logs.Count("Unable to connect to Google Play Services"));
        Assert.Equal(Scenes.SceneNames.Game, game.World.ActiveSceneName);
    }

    /// <summary>
    /// The same post is tried with the database free and with its write lock held by a second
    /// connection. The 20 ms busy timeout keeps the locked case short.
    /// </summary>
    [Theory]
    [InlineData(false, LogLevel.Info, "Posted new score to leaderboard")]
    [InlineData(true, LogLevel.Error, "Unable to post new score to leaderboard")]
    public void A_leaderboard_post_is_logged_in_a_frame_after_the_post(bool databaseLocked, LogLevel level, string line)
    {
        using var game = new GameHarness(start: false);
        using var service = Launch(game, TimeSpan.FromMilliseconds(20));
        // Without pooling, disposing the connection really closes the file, so the test's folder
        // can be deleted.
        using var other = new SqliteConnection($"Data Source={Path.Combine(game.DataDir, "games.db")};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes SQLite's write lock at once, and it is held until this connection
        // closes.
        if (databaseLocked)
            Execute(other, "BEGIN IMMEDIATE");

        postToLeaderboard.Invoke(new PlayerScript(), [42L]);
        Assert.DoesNotContain(game.Logs.Lines, l => l.Line == line);
        // Waiting before the step ensures the answer is ready, so a single frame is enough to log
        // it.
        service.AwaitAnswers();
        game.Step();

        Assert.Contains((level, line), game.Logs.Lines);
        Assert.Equal(databaseLocked ? 0 : 1, service.LeaderboardPosts);
    }

    /// <summary>
    /// Two achievements reported over 120 frames make 240 calls but may cause only two database
    /// writes.
    /// </summary>
    [Fact]
    public void The_score_milestones_reported_every_frame_unlock_once()
    {
        using var game = new GameHarness(start: false);
        using var service = Launch(game);
        // Taken after the launch, so writes made while signing in are not counted.
        var writes = service.DatabaseWrites;

        for (var frame = 0; frame < 120; frame++)
        {
            PlayerScript.UnlockAchievement(PlayerScript.Score10);
            PlayerScript.UnlockAchievement(PlayerScript.Score25);
            game.Step();
        }
        service.AwaitAnswers();

        Assert.Equal(writes + 2, service.DatabaseWrites);
        Assert.Equal(2, service.AchievementsUnlocked);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
