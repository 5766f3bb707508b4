/*
 * Feeds damaged save, settings and games database files to the loading code and checks that it
 * answers without throwing and without losing bytes. Each property test first makes good files and
 * reads their bytes once; then every sample clears the folder, writes a damaged variant and loads
 * it. The samples share one folder and the state of the harness, so they run on one thread. A
 * damaged save or settings file may stay where it is or be moved to a name with .damaged- in it,
 * and AssertKept accepts both.
 */
using CsCheck;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Services.Local;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Game.Tests.Quality;

/// <summary>Thousands of mutated, cut and extended files: loading never throws and never loses the bytes.</summary>
public class DamagedInputTests
{
    /// <summary>
    /// Each generator yields a function, not bytes, so one mutation can be applied to files of
    /// different length: cut to the first n bytes, change one byte, append a tail, or replace
    /// everything. A cut at 200 leaves a shorter file whole, and a cut at 0 empties it.
    /// </summary>
    private static readonly Gen<Func<byte[], byte[]>> mutation = Gen.OneOf(
        Gen.Int[0, 200].Select(n => (Func<byte[], byte[]>)(b => b[..Math.Min(n, b.Length)])),
        Gen.Select(Gen.Int[0, 1000], Gen.Byte, (i, v) => (Func<byte[], byte[]>)(b =>
        {
            // The good bytes are reused by later samples, so the change goes into a copy.
            var copy = (byte[])b.Clone();
            // An empty array would make the modulo divide by zero. Otherwise index 1000 in 300
            // bytes lands on 100.
            if (copy.Length > 0)
                copy[i % copy.Length] = v;
            return copy;
        })),
        Gen.Byte.Array[1, 300].Select(tail => (Func<byte[], byte[]>)(b => [.. b, .. tail])),
        Gen.Byte.Array[0, 400].Select(random => (Func<byte[], byte[]>)(_ => random)));

    [Fact]
    public void Mutated_save_files_load_as_a_record_or_the_defaults_and_keep_the_bytes()
    {
        using var game = new GameHarness(start: false);
        SaveLoadScript.SaveScore(42);
        var score = File.ReadAllBytes(Path.Combine(game.DataDir, "player.darqu"));
        SaveLoadScript.SaveSkin("b13");
        var skin = File.ReadAllBytes(Path.Combine(game.DataDir, "skin.darqu"));

        mutation.Sample(mutate =>
        {
            var damagedScore = mutate(score);
            var damagedSkin = mutate(skin);
            Clear(game.DataDir);
            File.WriteAllBytes(Path.Combine(game.DataDir, "player.darqu"), damagedScore);
            File.WriteAllBytes(Path.Combine(game.DataDir, "skin.darqu"), damagedSkin);

            // The results are dropped because a record, a default or null may all be right here;
            // what counts is that neither call throws.
            _ = SaveLoadScript.LoadScore();
            _ = SaveLoadScript.LoadSkin();

            AssertKept(game.DataDir, "player.darqu", damagedScore);
            AssertKept(game.DataDir, "skin.darqu", damagedSkin);
        }, iter: 1500, threads: 1);
    }

    [Fact]
    public void Mutated_settings_files_never_stop_the_game()
    {
        using var game = new GameHarness(start: false);
        var path = Path.Combine(game.DataDir, "settings.json");
        var good = """{ "gameOpenCounter": 4, "volume": 80, "windowWidth": 1280 }"""u8.ToArray();

        mutation.Sample(mutate =>
        {
            var bytes = mutate(good);
            Clear(game.DataDir);
            File.WriteAllBytes(path, bytes);

            Settings.Load(path);
            // Holds for every int: the check is that GetInt returns at all, whatever the file
            // held.
            Assert.InRange(Settings.GetInt("volume", 80), int.MinValue, int.MaxValue);
            AssertKept(game.DataDir, "settings.json", bytes);
        }, iter: 1500, threads: 1);
    }

    [Fact]
    public void Mutated_games_databases_open_or_are_kept_aside_and_the_game_plays_on()
    {
        using var game = new GameHarness(start: false);
        var path = Path.Combine(game.DataDir, "games.db");
        using (var first = new LocalGamesService(path, AchievementCatalog.Create(), App.Services.Style()))
        {
            first.Authenticate(_ => { });
            first.ReportProgress(PlayerScript.Score10, 100, _ => { });
            first.IncrementAchievement(PlayerScript.Beers, 3, _ => { });
            first.ReportScore(42, PlayerScript.Leaderboard, _ => { });
        }
        // A pooled connection can keep the file open after it is closed, so the pools are emptied
        // before the bytes are read, and again before each sample replaces the file.
        SqliteConnection.ClearAllPools();
        var good = File.ReadAllBytes(path);

        mutation.Sample(mutate =>
        {
            var bytes = mutate(good);
            SqliteConnection.ClearAllPools();
            Clear(game.DataDir);
            File.WriteAllBytes(path, bytes);

            var outcomes = new List<bool>();
            using (var service = new LocalGamesService(path, AchievementCatalog.Create(), App.Services.Style()))
            {
                service.Authenticate(outcomes.Add);
                service.ReportProgress(PlayerScript.Score25, 100, outcomes.Add);
                service.ReportScore(7, PlayerScript.Leaderboard, outcomes.Add);
                // Answers come through the main thread's queue: wait for them first, then run them
                // here, so that outcomes is filled before it is counted.
                service.AwaitAnswers();
                Platform.Services.MainThreadDispatcher.Shared.RunPending();
            }
            // Three requests need three answers, but true and false both pass here.
            Assert.Equal(3, outcomes.Count);
            // No kept copy means the mutated database could be used, and then the service may have
            // written to it, so only a kept one is compared.
            var kept = Directory.GetFiles(game.DataDir, "games.db.damaged-*");
            if (kept.Length > 0)
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(kept)));
        }, iter: 300, threads: 1);
    }

    private static readonly (string Table, string Column)[] columns =
    [
        ("players", "name"), ("players", "created_at"),
        ("achievements", "player_id"), ("achievements", "id"), ("achievements", "steps"), ("achievements", "unlocked_at"),
        ("scores", "player_id"), ("scores", "leaderboard"), ("scores", "score"), ("scores", "posted_at"),
    ];

    /// <summary>
    /// Covers the five storage classes of SQLite: integer, real, text, blob and null.
    /// </summary>
    private static readonly Gen<object?> columnValue = Gen.OneOf<object?>(
        Gen.Long.Select(n => (object?)n),
        Gen.Double.Select(d => (object?)d),
        Gen.String.Select(t => (object?)t),
        Gen.Byte.Array[0, 40].Select(b => (object?)b),
        Gen.Const(0).Select(_ => (object?)null));

    [Fact]
    public void Games_databases_with_any_value_in_any_column_open_and_the_game_plays_on()
    {
        using var game = new GameHarness(start: false);
        var path = Path.Combine(game.DataDir, "games.db");
        using (var first = new LocalGamesService(path, AchievementCatalog.Create(), App.Services.Style()))
        {
            first.ReportProgress(PlayerScript.Score10, 100, _ => { });
            first.IncrementAchievement(PlayerScript.Beers, 3, _ => { });
            first.ReportScore(42, PlayerScript.Leaderboard, _ => { });
        }
        var good = File.ReadAllBytes(path);
        var mended = 0;

        Gen.Select(Gen.Int[0, columns.Length - 1], columnValue).Sample((index, value) =>
        {
            Clear(game.DataDir);
            File.WriteAllBytes(path, good);
            var (table, column) = columns[index];
            using (var damage = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                damage.Open();
                using var update = damage.CreateCommand();
                update.CommandText = $"PRAGMA foreign_keys = OFF; PRAGMA ignore_check_constraints = ON; UPDATE {table} SET {column} = $value";
                update.Parameters.AddWithValue("$value", value ?? DBNull.Value);
                try
                {
                    update.ExecuteNonQuery();
                }
                catch (SqliteException)
                {
                    // NOT NULL and the primary keys refuse some values: nothing to open then.
                    return;
                }
            }

            var outcomes = new List<bool>();
            using (var service = new LocalGamesService(path, AchievementCatalog.Create(), App.Services.Style()))
            {
                service.Authenticate(outcomes.Add);
                service.ReportProgress(PlayerScript.Score25, 100, outcomes.Add);
                service.ReportScore(7, PlayerScript.Leaderboard, outcomes.Add);
                service.ShowLeaderboardView(PlayerScript.Leaderboard);
                service.ShowAchievementsView();
                service.AwaitAnswers();
                Platform.Services.MainThreadDispatcher.Shared.RunPending();
            }
            // Stricter than for mutated files: whatever the column held, all three requests must
            // succeed.
            Assert.Equal([true, true, true], outcomes);
            // The folder was cleared for this sample, so earlier copies aren't counted again.
            mended += Directory.GetFiles(game.DataDir, "games.db.damaged-*").Length;
        }, iter: 300, threads: 1);
        // Guards against a run in which the values do no harm: the 300 samples must have led to
        // more than 50 kept copies.
        Assert.True(mended > 50, $"{mended} damaged databases kept aside");
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("ACust/../../../a")]
    [InlineData("b13\0")]
    [InlineData("\u001b[2J")]
    [InlineData("")]
    public void Hostile_skin_names_find_no_sprite(string name)
    {
        // The assets are the ones of the world on this thread.
        using var entered = new World().Enter();
        Assert.Null(Resources.LoadSprite(name));
        // The names are also tried behind the skin folders, where ACust/ and ../../etc/passwd
        // would join into a path leading out of the assets.
        foreach (var folder in new[] { "ACust/", "BCust/", "CCust/", "DCust/" })
            Assert.Null(Resources.LoadSprite(folder + name));
    }

    [Fact]
    public void A_megabyte_skin_name_is_refused_on_load_and_the_default_skin_worn()
    {
        using var game = new GameHarness(start: false);
        // 1 << 20 is 1,048,576 characters. Saving takes the name; the refusal comes on loading,
        // which moves the file aside at once and gives the default.
        SaveLoadScript.SaveSkin(new string('x', 1 << 20));
        Assert.Equal("a", SaveLoadScript.LoadSkin()!.spr);
        Assert.Single(Directory.GetFiles(game.DataDir, "skin.darqu.damaged-*"));
    }

    /// <summary>The file is either still there as written (it was readable) or kept aside with the same bytes.</summary>
    private static void AssertKept(string folder, string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        if (File.Exists(path))
        {
            Assert.Equal(bytes, File.ReadAllBytes(path));
            return;
        }
        // Exactly one copy is expected, which holds only if the folder was cleared before the
        // sample.
        var kept = Assert.Single(Directory.GetFiles(folder, name + ".damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
    }

    private static void Clear(string folder)
    {
        foreach (var file in Directory.GetFiles(folder))
            File.Delete(file);
    }
}
