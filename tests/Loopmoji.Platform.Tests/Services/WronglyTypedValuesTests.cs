/*
 * Damages single values in a SQLite file and checks that using the database again mends them or
 * drops their row, with a copy of the damaged file left beside it. Each case fills games.db
 * through the real services, closes them, runs one UPDATE over a plain connection, opens the file
 * again and compares one query's result with the expected value. One theory covers players, scores
 * and achievements through LocalGamesService, the other the queued scores and the account token
 * through Outbox. A further test checks that a sound file gets no copy.
 */
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Local;
using Loopmoji.Platform.Services.Online;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Platform.Tests.Services;

/// <summary>games.db with one value of the wrong type: the game opens it, keeps a copy aside and mends the value.</summary>
[Collection(ServiceCollection.Name)]
public sealed class WronglyTypedValuesTests : ServiceFixture
{
    /// <summary>
    /// These ids must match entries in TestCatalog: the first is a one-step achievement, the second
    /// the one of ten steps.
    /// </summary>
    private const string Score10 = "Tq4Hv2-na7PDKBMSAg";
    private const string Beers = "Tq4Hv2-na7PDKBMSCw";
    private const string Board = TestCatalog.Leaderboard;

    private static readonly Action<bool> ignore = static _ => { };

    /// <summary>The damage, a query of the mended database and what it gives.</summary>
    public static TheoryData<string, string, string, object> Cases => new()
    {
        { "steps past 2³¹", $"UPDATE achievements SET steps = 3000000000 WHERE id = '{Beers}'", $"SELECT steps FROM achievements WHERE id = '{Beers}'", (long)int.MaxValue },
        { "steps as text", $"UPDATE achievements SET steps = 'many' WHERE id = '{Beers}'", $"SELECT steps FROM achievements WHERE id = '{Beers}'", 0L },
        { "steps as a fraction", $"UPDATE achievements SET steps = 2.5 WHERE id = '{Beers}'", $"SELECT steps FROM achievements WHERE id = '{Beers}'", 2L },
        { "steps below zero", $"UPDATE achievements SET steps = -4 WHERE id = '{Beers}'", $"SELECT steps FROM achievements WHERE id = '{Beers}'", 0L },
        { "steps as bytes", $"UPDATE achievements SET steps = X'00' WHERE id = '{Beers}'", $"SELECT steps FROM achievements WHERE id = '{Beers}'", 0L },
        { "unlock time that is no time", $"UPDATE achievements SET unlocked_at = 'yesterday' WHERE id = '{Score10}'", $"SELECT unlocked_at > '2000' FROM achievements WHERE id = '{Score10}'", 1L },
        { "unlock time as bytes", $"UPDATE achievements SET unlocked_at = X'01' WHERE id = '{Score10}'", $"SELECT typeof(unlocked_at) FROM achievements WHERE id = '{Score10}'", "text" },
        { "achievement id as bytes", $"UPDATE achievements SET id = X'4142' WHERE id = '{Beers}'", "SELECT COUNT(*) FROM achievements WHERE id = 'AB'", 1L },
        { "achievement of no player", $"UPDATE achievements SET player_id = 'me' WHERE id = '{Beers}'", $"SELECT COUNT(*) FROM achievements WHERE id = '{Beers}'", 0L },
        { "score as text", "UPDATE scores SET score = 'lots' WHERE score = 42", "SELECT group_concat(score) FROM (SELECT score FROM scores ORDER BY id)", "17,5" },
        { "score as a fraction", "UPDATE scores SET score = 41.9 WHERE score = 42", "SELECT group_concat(score) FROM (SELECT score FROM scores ORDER BY id)", "41,17,5" },
        { "post time that is no time", "UPDATE scores SET posted_at = 'noon' WHERE score = 42", "SELECT COUNT(*) FROM scores WHERE posted_at > '2000'", 3L },
        { "post time as a number", "UPDATE scores SET posted_at = 12 WHERE score = 42", "SELECT COUNT(*) FROM scores WHERE posted_at > '2000'", 3L },
        { "leaderboard as bytes", "UPDATE scores SET leaderboard = X'00' WHERE score = 42", "SELECT COUNT(*) FROM scores WHERE typeof(leaderboard) = 'text'", 3L },
        { "score of no player", "UPDATE scores SET player_id = 'x' WHERE score = 42", "SELECT group_concat(score) FROM (SELECT score FROM scores ORDER BY id)", "17,5" },
        { "player name as bytes", "UPDATE players SET name = CAST('Ana' AS BLOB)", "SELECT group_concat(typeof(name)) FROM players", "text" },
        { "player since bytes", "UPDATE players SET created_at = X'00'", "SELECT created_at > '2000' FROM players", 1L },
    };

    /// <summary>
    /// Seeding leaves the scores 42 and 17, and the service then adds 5. With 42 turned into 'lots'
    /// its row is dropped, so the query gives 17,5; with 41.9 the fraction is cut and it gives
    /// 41,17,5. Steps are forced into the range from zero to int.MaxValue: 3000000000 becomes
    /// 2147483647 and -4 becomes 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_of_the_wrong_type_is_kept_aside_and_mended_and_the_service_plays_on(string name, string damage, string query, object expected)
    {
        Seed();
        Damage(DatabasePath, damage);

        using var service = new LocalGamesService(DatabasePath, TestCatalog.Games, Style, Time);
        service.Initialize(GamesServiceConfig.Default with { PlayerName = "Ana" });
        var outcomes = new List<bool>();
        service.Authenticate(outcomes.Add);
        service.ReportScore(5, Board, outcomes.Add);
        service.ShowLeaderboardView(Board);
        service.ShowAchievementsView();
        // The answers come through the dispatcher, so outcomes and the database are checked only
        // after this.
        Settle(service);

        Assert.True(outcomes is [true, true], name);
        Assert.Equal(expected, Scalar(DatabasePath, query));
        var kept = Assert.Single(Directory.GetFiles(Folder, "games.db.damaged-*"));
        Assert.Contains(Errors, e => e.Contains(Path.GetFileName(kept)));
        // Two rows, not three: the copy was made before the 5 was written, and it still holds the
        // damaged row.
        Assert.Equal(2L, Scalar(kept, "SELECT COUNT(*) FROM scores"));
        Damage(kept, "PRAGMA quick_check");
    }

    [Fact]
    public void A_sound_database_is_left_as_it_is()
    {
        Seed();
        using var service = new LocalGamesService(DatabasePath, TestCatalog.Games, Style, Time);
        service.Authenticate(ignore);
        Settle(service);

        // The file was opened just as in the damaged cases, so a copy or an error line here would
        // be a false alarm.
        Assert.Empty(Directory.GetFiles(Folder, "games.db.damaged-*"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The queue holds the scores 42 and 7, and damage to it hits the 42. A score or recording
    /// turned into text costs the row, so only 7 remains; attempts of 9000000000 are cut to
    /// 2147483647; bytes in the key or token become text, so X'6B' gives k.
    /// </summary>
    public static TheoryData<string, string, string, object> OutboxCases => new()
    {
        { "score as text", "UPDATE online_outbox SET score = 'lots' WHERE score = 42", "SELECT group_concat(score) FROM online_outbox", "7" },
        { "recording as text", "UPDATE online_outbox SET recording = 'tape' WHERE score = 42", "SELECT group_concat(score) FROM online_outbox", "7" },
        { "attempts past 2³¹", "UPDATE online_outbox SET attempts = 9000000000 WHERE score = 42", "SELECT attempts FROM online_outbox WHERE score = 42", (long)int.MaxValue },
        { "retry time as text", "UPDATE online_outbox SET next_attempt_at = 'soon' WHERE score = 42", "SELECT typeof(next_attempt_at) FROM online_outbox WHERE score = 42", "integer" },
        { "key as bytes", "UPDATE online_outbox SET idempotency_key = X'6B' WHERE score = 42", "SELECT idempotency_key FROM online_outbox WHERE score = 42", "k" },
        { "token as bytes", "UPDATE online_account SET token = X'74'", "SELECT token FROM online_account", "t" },
    };

    [Theory]
    [MemberData(nameof(OutboxCases))]
    public void Queued_scores_of_the_wrong_type_are_kept_aside_and_mended(string name, string damage, string query, object expected)
    {
        using (var outbox = Outbox.Open(DatabasePath))
        {
            outbox.Add("a", Board, 42, [1, 2], 0);
            outbox.Add("b", Board, 7, [3], 0);
            outbox.SaveToken("http://server", "secret");
        }
        Damage(DatabasePath, damage);

        using (var outbox = Outbox.Open(DatabasePath))
        {
            // The latest possible time makes the queued rows due whatever their retry time, so the
            // mended ones are read back too.
            Assert.All(outbox.Due(long.MaxValue, 8), item => Assert.NotEmpty(item.Recording));
            Assert.NotNull(outbox.Token("http://server"));
        }

        Assert.True(expected.Equals(Scalar(DatabasePath, query)), name);
        var kept = Assert.Single(Directory.GetFiles(Folder, "games.db.damaged-*"));
        Assert.Equal(2L, Scalar(kept, "SELECT COUNT(*) FROM online_outbox"));
    }

    /// <summary>
    /// Disposes the service on return, so that the damage goes into a file it no longer uses. The
    /// cases rely on these rows: the 42 is the score they damage, Beers stands at 3 of its 10
    /// steps, and Score10 is reported at 100 for the cases on unlock time.
    /// </summary>
    private void Seed()
    {
        using var first = new LocalGamesService(DatabasePath, TestCatalog.Games, Style, Time);
        first.Initialize(GamesServiceConfig.Default with { PlayerName = "Ana" });
        first.ReportScore(42, Board, ignore);
        first.ReportScore(17, Board, ignore);
        first.ReportProgress(Score10, 100, ignore);
        first.IncrementAchievement(Beers, 3, ignore);
    }

    private static void Damage(string path, string sql)
    {
        // Without pooling, Dispose really closes the file; a pooled connection could hold it open
        // when the fixture deletes the folder.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // Foreign keys are off for this connection, so that player_id can be set to 'me' or 'x',
        // which name no player; enforcement would refuse the update.
        command.CommandText = "PRAGMA foreign_keys = OFF; " + sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite integers come back boxed as long and text as string, which is why the cases write 0L
    /// and (long)int.MaxValue: a boxed int does not equal a boxed long.
    /// </summary>
    private static object? Scalar(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
