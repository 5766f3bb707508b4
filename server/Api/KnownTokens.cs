using System.Collections.Concurrent;
using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Api;

/// <summary>
/// The token hashes of players this server has seen. A player's token never changes, so the
/// store is asked once per player rather than on every request; unknown ids are not kept, so
/// guessing costs the guesser its allowance and the store a query, as before.
/// </summary>
public sealed class KnownTokens(IScoreRepository repository)
{
    /// <summary>A bound on memory: past it the cache starts again from empty.</summary>
    internal const int KeptAtMost = 100_000;

    private readonly ConcurrentDictionary<long, byte[]> hashes = new();

    public async ValueTask<byte[]?> HashAsync(long playerId, CancellationToken ct)
    {
        if (hashes.TryGetValue(playerId, out var known))
            return known;
        var stored = await repository.TokenHashAsync(playerId, ct);
        if (stored is not null)
        {
            if (hashes.Count >= KeptAtMost)
                hashes.Clear();
            hashes[playerId] = stored;
        }
        return stored;
    }
}
