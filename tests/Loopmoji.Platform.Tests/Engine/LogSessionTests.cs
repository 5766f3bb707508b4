/*
 * Checks that a session opened with Log.BeginSession applies to the run that opened it and to the
 * work that run starts, and not to other threads. One test compares the files of two sessions open
 * at once; the other listens for debug lines from inside and outside a session. Each test instance
 * logs below its own temporary folder, which Dispose deletes.
 */
namespace Loopmoji.Platform.Tests.Engine;

/// <summary>Two runs in one process each keep their own log: its file and its level.</summary>
public sealed class LogSessionTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("loopmoji-log-").FullName;

    public LogSessionTests() => Log.ToConsole = false;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The test filters this array to get the lines it found, so Kept must name its entries in the
    /// same order.
    /// </summary>
    private static readonly string[] whats = ["debug", "info", "error", "from a worker", "after the end"];

    private sealed record Run(string Name, LogLevel Level, string Folder, string[] Kept)
    {
        public string Line(string what) => $"{Name}: {what}";

        /// <summary>
        /// Joins all files in the folder, so the test need not know the log file's name.
        /// </summary>
        public string FileText() => string.Concat(Directory.GetFiles(Folder).Select(File.ReadAllText));
    }

    [Fact]
    public void Runs_at_the_same_time_write_their_own_lines_at_their_own_level_into_their_own_file()
    {
        Run[] runs =
        [
            new("quiet", LogLevel.Error, Path.Combine(folder, "quiet"), ["error", "from a worker"]),
            new("chatty", LogLevel.Debug, Path.Combine(folder, "chatty"), ["debug", "info", "error", "from a worker"]),
        ];
        // The threads meet after opening their sessions and again before closing them, so both
        // sessions are open during all the writes between.
        using var together = new Barrier(runs.Length);
        var threads = runs.Select(run => new Thread(() =>
        {
            using (Log.BeginSession(run.Folder, run.Level))
            {
                together.SignalAndWait();
                Log.Debug(run.Line("debug"));
                Log.Info(run.Line("info"));
                Log.Error(run.Line("error"));
                // A pool thread must write to the session of the run that started it; Wait keeps
                // that session open until it has.
                Task.Run(() => Log.Error(run.Line("from a worker"))).Wait();
                together.SignalAndWait();
            }
            // The session is closed here, so this line must be in neither file.
            Log.Error(run.Line("after the end"));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        foreach (var run in runs)
        {
            var text = run.FileText();
            Assert.Equal(run.Kept, whats.Where(w => text.Contains(run.Line(w), StringComparison.Ordinal)));
            Assert.All(runs.Where(r => r != run), other => Assert.DoesNotContain(other.Name, text, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_runs_debug_level_stays_with_it_and_lines_outside_every_run_keep_the_process_level()
    {
        var heard = new List<string>();
        var listener = new Collector(heard);
        Log.AddListener(listener, everyWorld: true);
        try
        {
            // Unique texts let the check pick out these two lines from whatever else the listener
            // hears.
            var outside = $"outside {Guid.NewGuid()}";
            var inside = $"inside {Guid.NewGuid()}";
            using var begun = new ManualResetEventSlim();
            using var logged = new ManualResetEventSlim();
            var run = new Thread(() =>
            {
                using var log = Log.BeginSession(Path.Combine(folder, "run"), LogLevel.Debug);
                begun.Set();
                // Holds the session open while the test thread reads the process level and logs
                // its own line.
                logged.Wait();
                Log.Debug(inside);
            });
            run.Start();
            begun.Wait();
            Assert.Equal(LogLevel.Info, Log.Level);
            // Debug is below the process level of Info, so this line must be dropped even while a
            // debug session is open on the other thread.
            Log.Debug(outside);
            logged.Set();
            run.Join();

            lock (heard)
                Assert.Equal([inside], heard.Where(l => l == inside || l == outside));
        }
        finally
        {
            Log.RemoveListener(listener);
        }
    }

    private sealed class Collector(List<string> lines) : ILogListener
    {
        public void OnLine(LogLevel level, string line)
        {
            lock (lines)
                lines.Add(line);
        }
    }
}
