using System.Globalization;

namespace Loopmoji.Platform.Services;

/// <summary>The board of one day's runs: the leaderboard's identifier, a slash and the UTC date.</summary>
public static class DailyBoards
{
    private const string DateFormat = "yyyy-MM-dd";

    public static string Id(string leaderboard, DateOnly day) => $"{leaderboard}/{day.ToString(DateFormat, CultureInfo.InvariantCulture)}";

    /// <summary>The day whose board <paramref name="id"/> names, or null when it names no day's board of <paramref name="leaderboard"/>.</summary>
    public static DateOnly? DayOf(string leaderboard, string id) =>
        id.Length == leaderboard.Length + 1 + DateFormat.Length
        && id.StartsWith(leaderboard, StringComparison.Ordinal)
        && id[leaderboard.Length] == '/'
        && DateOnly.TryParseExact(id.AsSpan(leaderboard.Length + 1), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : null;
}
