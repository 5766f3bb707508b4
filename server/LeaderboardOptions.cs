namespace Loopmoji.Server;

/// <summary>The "Leaderboard" configuration section (appsettings, LEADERBOARD__* variables or --Leaderboard:Name=value).</summary>
public sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";

    /// <summary>"sqlite" (one machine) or "postgres" (any number of servers over one database).</summary>
    public string Storage { get; set; } = "sqlite";

    /// <summary>For SQLite the default is a file beside the working folder.</summary>
    public string ConnectionString { get; set; } = "Data Source=leaderboard.db";

    public int MaxRecordingBytes { get; set; } = 1 << 20;

    /// <summary>About two hours of play at 60 frames a second.</summary>
    public int MaxFrames { get; set; } = 60 * 60 * 60 * 2;

    public int TopCount { get; set; } = 100;

    public int Neighbours { get; set; } = 5;

    public int AddressRequestsPerMinute { get; set; } = 600;

    public int PlayerRequestsPerMinute { get; set; } = 120;
}
