namespace Loopmoji.Game;

/// <summary>
/// Whether the run being played is a daily run, of which day, and how many of its batches
/// have been released. It outlives scene loads like the other state objects; the game
/// scene's build turns it on for a daily start and off for any other run.
/// </summary>
public sealed class DailyState
{
    /// <summary>A daily run was asked for: the next game-scene build starts it.</summary>
    public bool starting;

    public bool on;

    public DateOnly day;

    public int batch;

    /// <summary>Whether this run is the day's one that counts (posted to the day's board); null until the games service has answered.</summary>
    public bool? counts;

    /// <summary>Numbers the daily runs, so an answer that comes late is not taken for a later run.</summary>
    public int run;
}
