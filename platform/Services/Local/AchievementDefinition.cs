namespace Loopmoji.Platform.Services.Local;

/// <summary>An achievement as the service defines it; <see cref="Steps"/> above 1 makes it incremental.</summary>
public sealed record AchievementDefinition(string Id, string Title, string Description, string Icon, int Steps = 1)
{
    public bool IsIncremental => Steps > 1;
}
