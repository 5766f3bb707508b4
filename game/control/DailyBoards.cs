using System.Globalization;
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Game;

/// <summary>The board of one day's runs: the leaderboard's identifier, a slash and the UTC date. The leaderboard server names them alike.</summary>
public static class DailyBoards
{
    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>The naming as the local games service asks for it.</summary>
    public static IBoardDays Naming { get; } = new Days();

    public static string Id(string leaderboard, DateOnly day) => $"{leaderboard}/{day.ToString(DateFormat, CultureInfo.InvariantCulture)}";

    /// <summary>The day whose board <paramref name="id"/> names, or null when it names no day's board of <paramref name="leaderboard"/>.</summary>
    public static DateOnly? DayOf(string leaderboard, string id) =>
        id.Length == leaderboard.Length + 1 + DateFormat.Length
        && id.StartsWith(leaderboard, StringComparison.Ordinal)
        && id[leaderboard.Length] == '/'
        && DateOnly.TryParseExact(id.AsSpan(leaderboard.Length + 1), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : null;

    private sealed class Days : IBoardDays
    {
        public string Id(string leaderboard, DateOnly day) => DailyBoards.Id(leaderboard, day);

        public DateOnly? DayOf(string leaderboard, string id) => DailyBoards.DayOf(leaderboard, id);
    }
}
