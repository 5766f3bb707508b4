namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// How a game names the board of one day of its leaderboard: the local service takes scores
/// on those boards too, and its leaderboard view shows a day's board beside the all-time one.
/// </summary>
public interface IBoardDays
{
    string Id(string leaderboard, DateOnly day);

    /// <summary>The day whose board <paramref name="id"/> names, or null when it names no day's board of <paramref name="leaderboard"/>.</summary>
    DateOnly? DayOf(string leaderboard, string id);
}
