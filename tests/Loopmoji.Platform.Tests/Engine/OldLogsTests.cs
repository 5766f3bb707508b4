namespace Loopmoji.Platform.Tests.Engine;

/// <summary>Logs of runs begun more than 30 days ago go at the next start; anything else in logs/ stays.</summary>
public sealed class OldLogsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("loopmoji-oldlogs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Starting_a_log_removes_the_logs_older_than_thirty_days_and_nothing_else()
    {
        var now = DateTime.UtcNow;
        string[] old = [OldLogs.FileName(now.AddDays(-OldLogs.KeptDays - 1), 7), OldLogs.FileName(now.AddYears(-2), 8)];
        string[] kept =
        [
            OldLogs.FileName(now.AddDays(-OldLogs.KeptDays + 1), 9),
            OldLogs.FileName(now.AddHours(-1), 10),
            "loopmoji-notes.log",
            "loopmoji-20000101T000000Z.txt",
            "crash.log",
        ];
        foreach (var name in old.Concat(kept))
            File.WriteAllText(Path.Combine(folder, name), "x");
        // A file's time says nothing: copied logs keep the time of their run in their names.
        File.SetLastWriteTimeUtc(Path.Combine(folder, kept[0]), now.AddYears(-3));

        Log.ToConsole = false;
        using (Log.BeginSession(folder, LogLevel.Info))
            Log.Info("a new run");

        var left = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
        Assert.All(old, name => Assert.DoesNotContain(name, left));
        Assert.All(kept, name => Assert.Contains(name, left));
        Assert.Equal(kept.Length + 1, left.Count);
    }
}
