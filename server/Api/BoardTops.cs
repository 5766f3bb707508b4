using System.Collections.Concurrent;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Api;

/// <summary>
/// The top of each board and period, kept for a second: the most read page costs the store
/// one query a second however many ask, and a best stored by this server shows at once (it
/// drops its board's tops). Another server's bests show within the second.
/// </summary>
public sealed class BoardTops(IScoreRepository repository, LeaderboardOptions options)
{
    private const long KeptMs = 1000;

    private readonly ConcurrentDictionary<(string Board, string Period), Top> tops = new();

    /// <summary>The one query under way or done is shared, so it runs to its end whoever stops waiting for it.</summary>
    public async Task<IReadOnlyList<BoardEntry>> TopAsync(string board, string period, CancellationToken ct)
    {
        var key = (board, period);
        var now = Environment.TickCount64;
        if (!tops.TryGetValue(key, out var top) || top.Until < now || top.Entries.IsFaulted)
        {
            var fresh = new Top(now + KeptMs, repository.TopAsync(board, period, options.TopCount, CancellationToken.None));
            top = tops.AddOrUpdate(key, fresh, (_, old) => old == top ? fresh : old);
        }
        return await top.Entries.WaitAsync(ct);
    }

    /// <summary>A best changed on <paramref name="board"/>: its tops are read again.</summary>
    public void Changed(string board)
    {
        foreach (var key in tops.Keys)
        {
            if (key.Board == board)
                tops.TryRemove(key, out _);
        }
    }

    private sealed record Top(long Until, Task<IReadOnlyList<BoardEntry>> Entries);
}
