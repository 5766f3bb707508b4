/*
 * Replays a real recording with HeadlessRunSimulator and checks that the run's save went to a
 * temporary folder that is gone afterwards. Since the folder no longer exists when Replay returns,
 * a file watcher set up beforehand supplies the evidence that it was ever written.
 */
using System.Collections.Concurrent;
using Loopmoji.Platform.Replays;
using Loopmoji.Server.Tests.Support;
using Loopmoji.Server.Verification;

namespace Loopmoji.Server.Tests;

public class SimulatorFolderTests
{
    /// <summary>
    /// The temp folder and the user's data folder are pointed at empty folders of the test's own
    /// (the tests of this assembly run one at a time), so whatever a replay leaves in either shows.
    /// </summary>
    [Fact]
    public void A_replay_saves_into_a_folder_of_its_own_and_deletes_it()
    {
        var root = Directory.CreateTempSubdirectory("loopmoji-folders-").FullName;
        var temp = Directory.CreateDirectory(Path.Combine(root, "temp")).FullName;
        var userData = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        // Both variables belong to the whole process, so the old values are kept and put back in
        // the finally block even when an assertion fails.
        var (oldTemp, oldUserData) = (Environment.GetEnvironmentVariable("TMPDIR"), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        var recording = InputRecording.FromBytes(DailyRecordings.Play(new DateOnly(2026, 12, 24), 1).Last.Recording, out _)!;
        // Watcher events arrive on other threads while the test reads, hence a concurrent queue.
        var written = new ConcurrentQueue<string>();
        try
        {
            Environment.SetEnvironmentVariable("TMPDIR", temp);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", userData);
            using var watcher = new FileSystemWatcher(temp) { IncludeSubdirectories = true };
            watcher.Created += (_, e) => written.Enqueue(Path.GetRelativePath(temp, e.FullPath));
            watcher.EnableRaisingEvents = true;

            Assert.NotEmpty(new HeadlessRunSimulator().Replay(recording).Posted);
            // Events can come in after Replay has returned, so wait up to 200 times 25 ms, five
            // seconds, for the save to show.
            for (var i = 0; i < 200 && !written.Any(IsSave); i++)
                Thread.Sleep(25);

            Assert.True(written.Any(IsSave), $"the replay's run saved nowhere in a folder of its own; written: {string.Join(", ", written)}");
            // The watcher saw the save, so an empty folder now means it was deleted, not that
            // nothing was written.
            Assert.Empty(Directory.EnumerateFileSystemEntries(temp));
            Assert.Empty(Directory.EnumerateFileSystemEntries(userData));
        }
        finally
        {
            Environment.SetEnvironmentVariable("TMPDIR", oldTemp);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldUserData);
            Directory.Delete(root, recursive: true);
        }
    }

    private static bool IsSave(string path) => path.StartsWith("loopmoji-verify-", StringComparison.Ordinal) && path.Contains(".darqu", StringComparison.Ordinal);
}
