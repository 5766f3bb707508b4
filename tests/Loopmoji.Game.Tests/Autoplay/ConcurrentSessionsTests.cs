/*
 * Runs the whole program twice at once on two threads and checks that neither run's results leak
 * into the other's. Two unstarted harnesses supply the data folders, and each Session ties a seed
 * to a folder and reads back what the run left there. The report is then compared with the
 * database and the log of the same folder, after both threads have ended.
 */
using System.Text.Json;
using Loopmoji.App;
using Loopmoji.Game.Tests.Harness;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Game.Tests.Autoplay;

/// <summary>Two runs of the program in one process, at the same time, each on a data folder of its own.</summary>
public class ConcurrentSessionsTests
{
    private sealed class Session(ulong seed, string dataDir)
    {
        public ulong Seed => seed;

        public string DataDir => dataDir;

        public string ReportPath => Path.Combine(DataDir, "report.json");

        /// <summary>
        /// Starts at -1, so the 0 expected later can only come from GameRunner.Run returning it.
        /// </summary>
        public int ExitCode { get; set; } = -1;

        public JsonElement Report()
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(ReportPath));
            // The clone stays readable after the document is disposed on return.
            return json.RootElement.Clone();
        }

        /// <summary>How many lines of this folder's log files are <paramref name="line"/>.</summary>
        public int LoggedLines(string line) =>
            Directory.GetFiles(Path.Combine(DataDir, "logs")).Sum(file => File.ReadAllLines(file).Count(l => l.EndsWith("] " + line, StringComparison.Ordinal)));

        /// <summary>The scores stored in this folder's games.db, in the order they were posted, and its unlocked achievements.</summary>
        public (long[] Scores, int Unlocked) Stored()
        {
            // Without pooling, disposing the connection really closes the database file instead of
            // keeping it open for reuse.
            using var connection = new SqliteConnection($"Data Source={Path.Combine(DataDir, Services.GamesDatabase)};Pooling=False");
            connection.Open();
            var scores = new List<long>();
            using (var read = connection.CreateCommand())
            {
                read.CommandText = "SELECT score FROM scores ORDER BY id";
                using var rows = read.ExecuteReader();
                while (rows.Read())
                    scores.Add(rows.GetInt64(0));
            }
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM achievements WHERE unlocked_at IS NOT NULL";
            return ([.. scores], Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    // Seeds 7 and 3 come to different posts and unlocks in 18000 frames, so a report showing the other session's figures fails.
    [Fact]
    public void Each_session_reports_its_own_games_services_figures_and_keeps_its_own_games_db_and_log()
    {
        using var first = new GameHarness(start: false);
        using var second = new GameHarness(start: false);
        Session[] sessions = [new(7, first.DataDir), new(3, second.DataDir)];
        // Both threads wait here once their options are parsed, so neither run gets a head start.
        using var together = new Barrier(sessions.Length);
        // The list is built at once because a lazy query would create new threads on the second
        // pass, and Join would meet threads that were never started.
        var threads = sessions.Select(session => new Thread(() =>
        {
            var options = Options.Parse(["--headless", "--autoplay", "--frames", "18000", "--seed", $"{session.Seed}", "--data-dir", session.DataDir, "--report", session.ReportPath], out _)!;
            together.SignalAndWait();
            session.ExitCode = GameRunner.Run(options);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var figures = new List<(int Posts, int Unlocked)>();
        foreach (var session in sessions)
        {
            Assert.Equal(0, session.ExitCode);
            var report = session.Report();
            var (stored, unlocked) = session.Stored();
            var posts = report.GetProperty("leaderboardPosts").GetInt32();
            var achievements = report.GetProperty("achievementsUnlocked").GetInt32();
            // The same number of posts must appear in three places: the rows of the scores table,
            // the report and the log lines. The scores must also match in value and order.
            Assert.Equal(stored.Length, posts);
            Assert.Equal(unlocked, achievements);
            Assert.Equal(report.GetProperty("scores").EnumerateArray().Select(e => e.GetInt64()), stored);
            Assert.Equal(posts, session.LoggedLines("Posted new score to leaderboard"));
            figures.Add((posts, achievements));
        }
        // Guards the test itself: if both seeds gave equal figures, a mix-up between the sessions
        // could pass unseen.
        Assert.NotEqual(figures[0], figures[1]);
    }
}
