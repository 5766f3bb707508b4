namespace Loopmoji.Server;

/// <summary>The "Leaderboard" configuration section (appsettings, LEADERBOARD__* variables or --Leaderboard:Name=value).</summary>
public sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";

    /// <summary>"sqlite" (one machine) or "postgres" (any number of servers over one database).</summary>
    public string Storage { get; set; } = "sqlite";

    /// <summary>For SQLite the default is a file beside the working folder.</summary>
    public string ConnectionString { get; set; } = "Data Source=leaderboard.db";

    /// <summary>A store that has not answered by then fails the request with 503 instead of holding it.</summary>
    public int StoreTimeoutSeconds { get; set; } = 3;

    /// <summary>The boards scores may be posted to; the game posts to its one leaderboard.</summary>
    public string[] Boards { get; set; } = ["Tq4Hv2-na7PDKBMSAQ"];

    public int MaxRecordingBytes { get; set; } = 1 << 20;

    /// <summary>
    /// The key run tickets are signed with, Base64 of at least 32 bytes; every server over one
    /// store needs the same. Unset, the server makes one for its own lifetime and says so:
    /// its tickets then stop verifying when it restarts.
    /// </summary>
    public string TicketKey { get; set; } = "";

    /// <summary>A ticket is fetched before its run and used up to its run's last score, so it lasts longer than a run.</summary>
    public int TicketLifetimeHours { get; set; } = 24;

    /// <summary>About two hours of play at 60 frames a second; a run's verification costs in proportion.</summary>
    public int MaxFrames { get; set; } = 60 * 60 * 60 * 2;

    /// <summary>Runs verified side by side, each in a world of its own; one per core uses the machine.</summary>
    public int Simulators { get; set; } = Environment.ProcessorCount;

    /// <summary>Submissions waiting for a simulator; past it the server answers 503 with Retry-After.</summary>
    public int QueueLength { get; set; } = 64;

    /// <summary>
    /// Of those, the share (in percent) only players with an accepted score may take, and their
    /// runs are served first: a flood of new accounts from many addresses fills the rest and no more.
    /// </summary>
    public int QueuePercentKeptForKnownPlayers { get; set; } = 25;

    /// <summary>Of those, how many one client address may hold, so one address cannot fill the queue.</summary>
    public int WaitingPerAddress { get; set; } = 8;

    /// <summary>
    /// "all": the API with its own simulators (the embedded default); with PostgreSQL, "api":
    /// the API, its submissions into the database's queue, and "worker": simulators over that queue.
    /// </summary>
    public string Role { get; set; } = "all";

    /// <summary>How long a worker's claim on a queued submission holds without being renewed; a dead worker's claims come back after it.</summary>
    public int LeaseSeconds { get; set; } = 30;

    /// <summary>The addresses of the reverse proxies in front of the server, whose X-Forwarded-For names the client; none by default.</summary>
    public string[] ForwardedProxies { get; set; } = [];

    /// <summary>
    /// New players one client address may register in a UTC day. An account is a day's counted
    /// daily run, so accounts must cost something; a household or a school behind one address
    /// still gets a few.
    /// </summary>
    public int RegistrationsPerAddressPerDay { get; set; } = 5;

    public int TopCount { get; set; } = 100;

    public int Neighbours { get; set; } = 5;

    public int AddressRequestsPerMinute { get; set; } = 600;

    public int PlayerRequestsPerMinute { get; set; } = 120;

    /// <summary>Submissions cost a verification each, so they have allowances of their own, far below the reads'.</summary>
    public int AddressSubmissionsPerMinute { get; set; } = 60;

    public int PlayerSubmissionsPerMinute { get; set; } = 12;
}
