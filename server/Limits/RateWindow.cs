namespace Loopmoji.Server.Limits;

/// <summary>The one-minute window a moment falls in, by its start in Unix milliseconds.</summary>
public static class RateWindow
{
    public const long Milliseconds = 60_000;

    public static long Start(DateTimeOffset now) => now.ToUnixTimeMilliseconds() / Milliseconds * Milliseconds;

    public static TimeSpan UntilNext(DateTimeOffset now) => TimeSpan.FromMilliseconds(Start(now) + Milliseconds - now.ToUnixTimeMilliseconds());
}
