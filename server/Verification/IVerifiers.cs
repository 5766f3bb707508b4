namespace Loopmoji.Server.Verification;

/// <summary>Where a submission waits for a simulator: this process's pool, or the database's queue that worker processes share.</summary>
public interface IVerifiers
{
    Task<Admission> OfferAsync(Submission submission, CancellationToken ct);
}

/// <summary>Whether the verification this process relies on can take work; null when it can, else why not.</summary>
public interface IVerifierStatus
{
    Task<string?> NotReadyAsync(CancellationToken ct);
}
