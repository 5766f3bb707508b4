/*
 * Checks the same rule of ten newest and ten best for whole sessions, here by exact file names.
 * Sessions one minute apart are kept in turn, and the folder's content and the best file are then
 * compared with a selection worked out in the test. A session with no run begun must leave no
 * trace.
 */
using Loopmoji.App;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game.Tests.Replays;

public class SessionRecordingsTests
{
    private static readonly DateTime start = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_best_ten_and_the_last_ten_sessions_stay()
    {
        using var game = new GameHarness(start: false);
        // Session i posts a best of (i * 7) % 25: the best ones are spread over time.
        for (var i = 0; i < 25; i++)
        {
            SessionRecordings.Keep(new InputRecording(GameVersion.Current, (ulong)i), [(i * 7) % 25], runsBegun: 1, start.AddMinutes(i));
        }

        var kept = Directory.GetFiles(SessionRecordings.Folder).Select(f => Path.GetFileName(f)).ToHashSet();
        var sessions = Enumerable.Range(0, 25).Select(i => (i, Best: (i * 7) % 25)).ToList();
        // The name carries end time and best score: session 7 ends at 10:07 with (7 * 7) % 25 =
        // 24, giving 20261223T100700Z-best00024.lmr.
        var expected = sessions.OrderByDescending(s => s.i).Take(10)
            .Concat(sessions.OrderByDescending(s => s.Best).ThenByDescending(s => s.i).Take(10))
            .Select(s => $"{start.AddMinutes(s.i):yyyyMMdd'T'HHmmss'Z'}-best{s.Best:D5}.lmr")
            .ToHashSet();
        Assert.Equal(expected, kept);
        Assert.EndsWith("-best00024.lmr", SessionRecordings.BestFile());
    }

    [Fact]
    public void A_session_in_which_no_run_was_played_is_not_kept()
    {
        using var game = new GameHarness(start: false);
        SessionRecordings.Keep(new InputRecording(GameVersion.Current, 1), [], runsBegun: 0, start);
        // Not even the folder is made, and asking for the best file without it gives null.
        Assert.False(Directory.Exists(SessionRecordings.Folder));
        Assert.Null(SessionRecordings.BestFile());
    }
}
