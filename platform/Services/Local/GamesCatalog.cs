namespace Loopmoji.Platform.Services.Local;

/// <summary>What the local service knows of a game: its leaderboard, how its day's boards are named, and its achievements in display order.</summary>
public sealed class GamesCatalog
{
    private readonly Dictionary<string, AchievementDefinition> byId = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentException">Two achievements share an id.</exception>
    public GamesCatalog(string leaderboard, IBoardDays days, IReadOnlyList<AchievementDefinition> achievements)
    {
        Leaderboard = leaderboard;
        Days = days;
        Achievements = achievements;
        foreach (var achievement in achievements)
        {
            if (!byId.TryAdd(achievement.Id, achievement))
                throw new ArgumentException($"Achievement id {achievement.Id} is listed twice", nameof(achievements));
        }
    }

    public string Leaderboard { get; }

    public IBoardDays Days { get; }

    public IReadOnlyList<AchievementDefinition> Achievements { get; }

    public AchievementDefinition? Find(string id) => byId.GetValueOrDefault(id);
}
