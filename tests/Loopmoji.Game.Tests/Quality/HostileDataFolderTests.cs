/*
 * Runs the whole game headless on a data folder prepared with damaged, foreign, locked or
 * unwritable content, then judges it by its exit code, its output and the files it leaves. Each
 * test prepares the folder, calls HeadlessProgram.Run, checks the run with AssertPlayedOn and then
 * looks at what remains. The games database is seeded through the real service, then changed or
 * read with plain SQL over connections without pooling, so that these don't hold the file once
 * disposed. Tests that need named pipes or a tmpfs are skipped where the system offers none.
 */
using System.Diagnostics;
using System.Text;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Serialization;
using Loopmoji.Platform.Services.Local;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Game.Tests.Quality;

/// <summary>
/// The real program on data folders an attacker has had: it starts, plays, exits cleanly,
/// keeps what it could not use aside and loses no best score and no score it was given.
/// </summary>
public sealed class HostileDataFolderTests : IDisposable
{
    private const int ShortRun = 1200;
    /// <summary>
    /// Long enough for the player to die: the tests using it need scores in the output.
    /// </summary>
    private const int RunWithDeaths = 9000;

    private static readonly string library = typeof(Score).Assembly.GetName().Name + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private readonly string folder = Directory.CreateTempSubdirectory("loopmoji-hostile-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Values_of_the_wrong_type_in_games_db_are_kept_aside_and_mended()
    {
        var db = Path.Combine(folder, "games.db");
        Seed(db);
        // 3000000000 is an integer but above int.MaxValue (2147483647); the other two put text
        // where a time belongs.
        Execute(db, """
            UPDATE achievements SET steps = 3000000000;
            UPDATE achievements SET unlocked_at = 'yesterday';
            UPDATE scores SET posted_at = 'noon';
            """);

        var run = HeadlessProgram.Run(folder, ShortRun);

        AssertPlayedOn(run);
        var kept = Assert.Single(Directory.GetFiles(folder, "games.db.damaged-*"));
        Assert.Equal(3000000000L, Scalar(kept, "SELECT MAX(steps) FROM achievements"));
        Assert.Equal("noon", Scalar(kept, "SELECT posted_at FROM scores"));
        Assert.Equal(42L, Scalar(db, "SELECT score FROM scores"));
    }

    [Fact]
    public void Named_pipes_in_place_of_the_saves_settings_and_games_database_are_never_opened_and_are_kept_aside()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "named pipes are made with mkfifo");
        var names = new[] { "player.darqu", "skin.darqu", "settings.json", "games.db" };
        // Opening a pipe for reading normally blocks until something opens it for writing, and
        // nothing here does, so a game that opened one would hang instead of ending.
        foreach (var name in names)
            Assert.Equal(0, Command("mkfifo", Path.Combine(folder, name)));

        var run = HeadlessProgram.Run(folder, RunWithDeaths);

        AssertPlayedOn(run);
        foreach (var name in names)
            Assert.Single(Directory.GetFiles(folder, name + ".damaged-*"));
        Assert.StartsWith("c", SkinIn(folder));
        Assert.NotEmpty(run.Scores);
        // The run began without a usable database, so the rows must be as many as the scores in
        // the output. SQLite counts come back as long, hence the cast.
        Assert.Equal((long)run.Scores.Count(), Scalar(Path.Combine(folder, "games.db"), "SELECT COUNT(*) FROM scores"));
    }

    [Fact]
    public void A_record_of_another_class_holding_the_best_is_kept_aside_before_a_death_writes_over_it()
    {
        // A well-formed record whose class name isn't Score: its 1000 must neither count as the
        // best nor be lost.
        var foreign = SingleMemberRecord.Encode(library, "Scord", "highscore", 1000);
        File.WriteAllBytes(Path.Combine(folder, "player.darqu"), foreign);

        var run = HeadlessProgram.Run(folder, RunWithDeaths);

        AssertPlayedOn(run);
        Assert.NotEmpty(run.Scores);
        var kept = Assert.Single(Directory.GetFiles(folder, "player.darqu.damaged-*"));
        Assert.Equal(foreign, File.ReadAllBytes(kept));
        Assert.Equal(run.Scores.Max(), run.Number("bestScore"));
    }

    [Fact]
    public void Settings_with_a_byte_order_mark_keep_their_values_and_entries_the_game_does_not_know()
    {
        var settings = Path.Combine(folder, "settings.json");
        File.WriteAllBytes(settings, [.. "\uFEFF"u8, .. """{ "gameOpenCounter": 4, "theme": "dark", "volume": 80.5 }"""u8]);

        AssertPlayedOn(HeadlessProgram.Run(folder, 300));

        var text = File.ReadAllText(settings);
        // One start takes the counter from 4 to 5 and rewrites the file, so the unknown theme and
        // the fraction in 80.5 must survive the rewrite.
        Assert.Contains("\"gameOpenCounter\": 5", text);
        Assert.Contains("\"theme\": \"dark\"", text);
        Assert.Contains("\"volume\": 80.5", text);
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_go_at_the_next_start()
    {
        // Three cases: a name whose process no longer exists, a name of this living process but a
        // day old, and a name that doesn't follow the pattern. The first two must go, each for its
        // own reason; the third must stay.
        var stale = Path.Combine(folder, TemporaryFiles.NameFor("player.darqu", NoSuchProcess(), Guid.NewGuid()));
        var old = Path.Combine(folder, TemporaryFiles.NameFor("skin.darqu", Environment.ProcessId, Guid.NewGuid()));
        var notOurs = Path.Combine(folder, ".notes.tmp");
        File.WriteAllBytes(stale, [1]);
        File.WriteAllBytes(old, [2]);
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-1));
        File.WriteAllBytes(notOurs, [3]);

        AssertPlayedOn(HeadlessProgram.Run(folder, 300));

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(notOurs));
    }

    [Fact]
    public void A_read_only_data_folder_is_played_with_the_log_on_the_console()
    {
        using var disk = SmallDisk.Mount(folder, "ro,size=64k");

        var run = HeadlessProgram.Run(folder, ShortRun);

        AssertPlayedOn(run);
        Assert.Contains("logging to the console only", run.Output);
    }

    [Fact]
    public void A_full_disk_loses_no_best_score_and_stops_only_the_log_file()
    {
        using var disk = SmallDisk.Mount(folder, "size=64k");
        // Written after mounting, because the mount hides whatever the folder held, and before the
        // disk is filled, because then there would be no room.
        File.WriteAllBytes(Path.Combine(folder, "player.darqu"), SingleMemberRecord.Encode(library, "Score", "highscore", 1000));
        disk.Fill();

        var run = HeadlessProgram.Run(folder, RunWithDeaths);

        AssertPlayedOn(run);
        Assert.NotEmpty(run.Scores);
        Assert.Equal(1000, run.Number("bestScore"));
        Assert.Contains("The log file stopped", run.Output);
    }

    [Fact]
    public async Task Games_db_held_by_another_program_at_start_is_waited_for_and_every_score_is_stored()
    {
        var db = Path.Combine(folder, "games.db");
        Seed(db);
        // No using here: the continuation below rolls back and disposes it while the game is
        // running.
        var holder = new SqliteConnection($"Data Source={db};Pooling=False");
        holder.Open();
        // Takes the write lock at once, so the game can't write to the database until the rollback
        // about two seconds later.
        Execute(holder, "BEGIN IMMEDIATE");
        var release = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(_ =>
        {
            Execute(holder, "ROLLBACK");
            holder.Dispose();
        }, TaskScheduler.Default);

        var run = await Task.Run(() => HeadlessProgram.Run(folder, RunWithDeaths));
        // Surfaces an error from the release and makes sure the lock is gone before the scores are
        // read.
        await release;

        AssertPlayedOn(run);
        Assert.Contains("in use by another program", run.Output);
        Assert.NotEmpty(run.Scores);
        // Ordered by id, the list must be the seeded 42 followed by the run's scores in order;
        // scores of 5 and 9 would give 42,5,9.
        Assert.Equal(string.Join(",", [42, .. run.Scores]), Scalar(db, "SELECT group_concat(score) FROM (SELECT score FROM scores ORDER BY id)"));
    }

    /// <summary>
    /// Exit code 0 isn't enough: the game must also report no exceptions and at least one frame. On
    /// failure the message shows the last 2000 characters of output, or all of it if shorter.
    /// </summary>
    private static void AssertPlayedOn(HeadlessProgram run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output[^Math.Min(2000, run.Output.Length)..]}");
        Assert.Equal(0, run.Number("exceptions"));
        Assert.True(run.Number("frames") > 0);
    }

    private static void Seed(string db)
    {
        using var game = new GameHarness(start: false);
        using var service = new LocalGamesService(db, AchievementCatalog.Create(), App.Services.Style());
        service.ReportProgress(PlayerScript.Score10, 100, _ => { });
        service.IncrementAchievement(PlayerScript.Beers, 3, _ => { });
        service.ReportScore(42, PlayerScript.Leaderboard, _ => { });
    }

    /// <summary>
    /// Takes the three bytes before the last one, so it reads names of three letters, such as c16.
    /// </summary>
    private static string SkinIn(string dataDir)
    {
        var bytes = File.ReadAllBytes(Path.Combine(dataDir, "skin.darqu"));
        return Encoding.UTF8.GetString(bytes, bytes.Length - 4, 3);
    }

    /// <summary>
    /// Counts down from 999999 until GetProcessById throws ArgumentException, its way of saying
    /// that no such process runs.
    /// </summary>
    private static int NoSuchProcess()
    {
        for (var pid = 999_999; ; pid--)
        {
            try
            {
                Process.GetProcessById(pid).Dispose();
            }
            catch (ArgumentException)
            {
                return pid;
            }
        }
    }

    /// <summary>
    /// The foreign_keys setting lasts only as long as its connection, so it is sent together with
    /// the SQL.
    /// </summary>
    private static void Execute(string db, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        Execute(connection, "PRAGMA foreign_keys = OFF; " + sql);
    }

    /// <summary>
    /// Leaves the connection open, so a BEGIN sent here holds until a later ROLLBACK on the same
    /// connection.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(string db, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    internal static int Command(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>A small tmpfs over the data folder, where the machine lets the test mount one.</summary>
    private sealed class SmallDisk : IDisposable
    {
        private readonly string path;

        private SmallDisk(string path) => this.path = path;

        public static SmallDisk Mount(string path, string options)
        {
            Assert.SkipUnless(OperatingSystem.IsLinux(), "a small disk is a tmpfs, on Linux");
            string? refused;
            // Two ways to be refused: mount exits with an error, or there is no such command and
            // starting it throws. Either skips the test, and as Assert.Skip throws, a SmallDisk
            // exists only once mounted.
            try
            {
                var code = Command("mount", "-t", "tmpfs", "-o", options, "tmpfs", path);
                refused = code == 0 ? null : $"mount -t tmpfs was refused (exit {code}): a full or read-only disk needs root";
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                refused = $"no mount command: {e.Message}";
            }
            if (refused is not null)
                Assert.Skip(refused);
            return new SmallDisk(path);
        }

        /// <summary>Takes every free byte.</summary>
        public void Fill()
        {
            using var filler = new FileStream(Path.Combine(path, "filler"), FileMode.Create);
            var block = new byte[4096];
            try
            {
                // Ends only through the IOException that a full disk raises.
                while (true)
                    filler.Write(block);
            }
            catch (IOException)
            {
                // The disk is full.
            }
        }

        public void Dispose() => Command("umount", path);
    }
}
