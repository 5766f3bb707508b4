/*
 * Supplies the fixed catalog that service tests open a LocalGamesService with, and the rule that
 * ties a day to its board id. Id and DayOf are each other's inverse and have to change together.
 */
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Platform.Tests.Services;

/// <summary>A small game's leaderboard, its days' boards ("board/yyyy-MM-dd") and achievements: two one-step ones and one of ten steps.</summary>
internal static class TestCatalog
{
    public const string Leaderboard = "Tq4Hv2-na7PDKBMSAQ";

    /// <summary>
    /// Must stay above Games: static initializers run in textual order, and Games takes this value.
    /// </summary>
    public static IBoardDays Days { get; } = new DayBoards();

    public static GamesCatalog Games { get; } = new(Leaderboard, Days,
    [
        new("Tq4Hv2-na7PDKBMSAg", "Warming Up", "Score 10 in one run", "Star"),
        new("Tq4Hv2-na7PDKBMSAw", "Getting There", "Score 25 in one run", "Star"),
        new("Tq4Hv2-na7PDKBMSCw", "Bar Crawl", "Pick up 10 beers", "Beer", Steps: 10),
    ]);

    private sealed class DayBoards : IBoardDays
    {
        public string Id(string leaderboard, DateOnly day) => $"{leaderboard}/{day:yyyy-MM-dd}";

        /// <summary>
        /// For leaderboard "L", "L/2026-12-23" gives that day; another prefix or "L/2026-2-3" gives
        /// null.
        /// </summary>
        public DateOnly? DayOf(string leaderboard, string id) =>
            id.StartsWith(leaderboard + "/", StringComparison.Ordinal)
            && DateOnly.TryParseExact(id.AsSpan(leaderboard.Length + 1), "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day)
                ? day
                : null;
    }
}
