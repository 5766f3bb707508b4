using Loopmoji.Game;

namespace Loopmoji.Server.Api;

/// <summary>The boards a server takes: each configured board, and for each of them the board of any day ("board/yyyy-MM-dd").</summary>
public static class BoardIds
{
    /// <summary>Whether <paramref name="id"/> names a configured board or a day's board of one; <paramref name="day"/> is that day.</summary>
    public static bool TryResolve(string id, LeaderboardOptions options, out DateOnly? day)
    {
        day = null;
        if (options.Boards.Contains(id, StringComparer.Ordinal))
            return true;
        foreach (var board in options.Boards)
        {
            if (DailyBoards.DayOf(board, id) is { } named)
            {
                day = named;
                return true;
            }
        }
        return false;
    }

    /// <summary>A day's board takes runs on its UTC day and the day after, for players behind UTC, whose day ends later.</summary>
    public static bool IsOpen(DateOnly day, DateTimeOffset now)
    {
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        return day == today || day == today.AddDays(-1);
    }
}
