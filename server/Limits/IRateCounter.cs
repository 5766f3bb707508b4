namespace Loopmoji.Server.Limits;

/// <summary>One allowance to spend: at most Limit hits per one-minute window for Key.</summary>
public readonly record struct Allowance(string Key, int Limit);

/// <summary>
/// Counts hits in fixed one-minute windows. Where the count lives decides who shares it: in
/// the process for one server, in the database for every server over it.
/// </summary>
public interface IRateCounter
{
    /// <summary>Spends one hit of each allowance; the wait until the window turns when any is spent out, else null.</summary>
    Task<TimeSpan?> TakeAsync(IReadOnlyList<Allowance> allowances, CancellationToken ct);
}
