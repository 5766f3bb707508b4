/*
 * Checks that a named pipe lying where a kept run belongs is skipped by the search for the day's
 * best run and by the run list, and is refused by the replay loader. One real recording stands
 * beside a pipe in the daily folder, while the folder of run recordings holds only a pipe. The
 * three readers work on a background task raced against a delay, so a reader blocked on a pipe
 * fails the test and does not hang it.
 */
using Loopmoji.App;
using Loopmoji.Game.Tests.Quality;

namespace Loopmoji.Game.Tests.Replays;

/// <summary>Named pipes where kept runs belong are passed over without being opened: opening one would wait for a writer forever.</summary>
public sealed class PipesInReplaysTests(RecordedRuns session) : IClassFixture<RecordedRuns>, IDisposable
{
    private static readonly DateOnly Day = new(2026, 12, 24);
    private readonly string dataDir = Directory.CreateTempSubdirectory("loopmoji-pipes-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>
    /// Asserts that mkfifo exited with 0, so a pipe that could not be made stops the test here and
    /// the later checks cannot pass for want of one.
    /// </summary>
    private string Pipe(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        Assert.Equal(0, HostileDataFolderTests.Command("mkfifo", path));
        return path;
    }

    [Fact]
    public async Task A_pipe_named_like_a_kept_run_is_neither_the_days_ghost_nor_in_the_list_and_is_never_opened()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "named pipes are made with mkfifo");
        var daily = Directory.CreateDirectory(KeptDailyRuns.Folder(dataDir)).FullName;
        // The regular file's name says 3 and the pipe's says 99, so a reader that went by names
        // alone would pick the pipe.
        File.WriteAllBytes(Path.Combine(daily, "2026-12-24-best00003.lmr"), session.Runs[0]);
        var dailyPipe = Pipe(daily, "2026-12-24-best00099.lmr");
        var listPipe = Pipe(RunRecordings.Folder(dataDir), "20261224T100000.000Z-0001-best00099.lmr");

        // Whatever opened a pipe would never come back: each look is bounded so the test ends either way.
        var looks = Task.Run(() => (KeptDailyRuns.Best(dataDir, Day), RunRecordings.List(dataDir), App.Replays.Load(dailyPipe, out var dailyProblem), dailyProblem, App.Replays.Load(listPipe, out var listProblem), listProblem));
        // WhenAny hands back whichever task ended first: getting the delay instead of the looks
        // means that one of them was still blocked after 30 seconds.
        Assert.Same(looks, await Task.WhenAny(looks, Task.Delay(TimeSpan.FromSeconds(30))));
        var (best, list, fromDailyPipe, dailyProblem, fromListPipe, listProblem) = await looks;

        Assert.Equal(3, best?.Score);
        Assert.Empty(list);
        Assert.Null(fromDailyPipe);
        Assert.Null(fromListPipe);
        Assert.Contains("not a regular file", dailyProblem);
        Assert.Contains("not a regular file", listProblem);
    }
}
