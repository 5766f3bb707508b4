namespace Loopmoji.Platform.Services.Local;

/// <summary>One board of the leaderboard view: the leaderboard of all time or the board of a day, with what this device holds of it.</summary>
internal sealed record LeaderboardTab(string Label, string Board, LeaderboardSnapshot? Local);

/// <summary>What the leaderboard view shows of a board, read from the store when it opens.</summary>
internal sealed record LeaderboardSnapshot(List<ScoreEntry> Top, (long Score, long Rank)? Best, List<ScoreEntry> Recent);
