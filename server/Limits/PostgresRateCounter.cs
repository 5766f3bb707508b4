using System.Collections.Concurrent;
using Npgsql;

namespace Loopmoji.Server.Limits;

/// <summary>
/// Windows counted in the shared database, so a client has one allowance however many servers
/// its requests reach. A server takes a key's hits from the shared count in blocks (a 32nd of
/// the allowance, at least one) and spends them itself, so a busy key, such as one address
/// that many players share, costs the database one upsert per block rather than per request,
/// and requests do not queue for its row. A block left unspent when the window turns is lost:
/// a client may get up to a block per server less than its allowance, never more. The table is
/// unlogged, since a count lost in a crash costs nothing.
/// </summary>
public sealed class PostgresRateCounter(NpgsqlDataSource dataSource, TimeProvider clock) : IRateCounter
{
    private const int BlocksPerAllowance = 32;

    private readonly ConcurrentDictionary<string, Block> blocks = new();
    private long sweptWindow;

    public async Task<TimeSpan?> TakeAsync(IReadOnlyList<Allowance> allowances, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        var window = RateWindow.Start(now);
        var needed = allowances.Where(a => !blocks.GetOrAdd(a.Key, static _ => new Block()).TryTake(window)).ToList();
        if (needed.Count == 0)
            return null;
        await using var connection = await dataSource.OpenConnectionAsync(ct);
        await SweepBeforeAsync(connection, window, ct);
        await using var command = new NpgsqlCommand("""
            INSERT INTO rate_windows (window_start, key, hits) SELECT @window, k, n FROM unnest(@keys, @sizes) AS t(k, n)
            ON CONFLICT (window_start, key) DO UPDATE SET hits = rate_windows.hits + excluded.hits
            RETURNING key, hits
            """, connection);
        command.Parameters.AddWithValue("window", window);
        command.Parameters.AddWithValue("keys", needed.Select(a => a.Key).ToArray());
        command.Parameters.AddWithValue("sizes", needed.Select(a => BlockSize(a.Limit)).ToArray());
        var counts = new Dictionary<string, int>();
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
                counts[reader.GetString(0)] = reader.GetInt32(1);
        }
        var spent = false;
        foreach (var allowance in needed)
        {
            var size = BlockSize(allowance.Limit);
            // The hits this block brought that are still within the allowance; one of them is this request's.
            var granted = Math.Clamp(allowance.Limit - (counts[allowance.Key] - size), 0, size);
            if (granted == 0)
                spent = true;
            else
                blocks.GetOrAdd(allowance.Key, static _ => new Block()).Add(window, granted - 1);
        }
        return spent ? RateWindow.UntilNext(now) : null;
    }

    private static int BlockSize(int limit) => Math.Max(1, limit / BlocksPerAllowance);

    /// <summary>Each server clears the old windows once a minute, its own blocks and the table's rows; a few do it twice at worst.</summary>
    private async Task SweepBeforeAsync(NpgsqlConnection connection, long window, CancellationToken ct)
    {
        var swept = Interlocked.Read(ref sweptWindow);
        if (swept >= window || Interlocked.CompareExchange(ref sweptWindow, window, swept) != swept)
            return;
        foreach (var (key, block) in blocks)
        {
            if (block.IsBefore(window))
                blocks.TryRemove(key, out _);
        }
        await using var sweep = new NpgsqlCommand("DELETE FROM rate_windows WHERE window_start < @window", connection);
        sweep.Parameters.AddWithValue("window", window);
        await sweep.ExecuteNonQueryAsync(ct);
    }

    /// <summary>The hits of one key this server took for a window and has not spent yet.</summary>
    private sealed class Block
    {
        private readonly Lock gate = new();
        private long window = long.MinValue;
        private int left;

        public bool TryTake(long now)
        {
            lock (gate)
            {
                if (window != now || left == 0)
                    return false;
                left--;
                return true;
            }
        }

        public void Add(long now, int hits)
        {
            lock (gate)
            {
                left = window == now ? left + hits : hits;
                window = now;
            }
        }

        public bool IsBefore(long now)
        {
            lock (gate)
                return window < now;
        }
    }
}
