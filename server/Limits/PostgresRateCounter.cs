using Npgsql;

namespace Loopmoji.Server.Limits;

/// <summary>
/// Windows counted in the shared database, so a client has one allowance however many servers
/// its requests reach. One upsert per request; the table is unlogged, since a count lost in a
/// crash costs nothing.
/// </summary>
public sealed class PostgresRateCounter(NpgsqlDataSource dataSource, TimeProvider clock) : IRateCounter
{
    private long sweptWindow;

    public async Task<TimeSpan?> TakeAsync(IReadOnlyList<Allowance> allowances, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        var window = RateWindow.Start(now);
        await using var connection = await dataSource.OpenConnectionAsync(ct);
        await SweepBeforeAsync(connection, window, ct);
        await using var command = new NpgsqlCommand("""
            INSERT INTO rate_windows (window_start, key, hits) SELECT @window, k, 1 FROM unnest(@keys) AS k
            ON CONFLICT (window_start, key) DO UPDATE SET hits = rate_windows.hits + 1
            RETURNING key, hits
            """, connection);
        command.Parameters.AddWithValue("window", window);
        command.Parameters.AddWithValue("keys", allowances.Select(a => a.Key).ToArray());
        var counts = new Dictionary<string, int>();
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
                counts[reader.GetString(0)] = reader.GetInt32(1);
        }
        return allowances.Any(a => counts[a.Key] > a.Limit) ? RateWindow.UntilNext(now) : null;
    }

    /// <summary>Each server clears the old windows once a minute; a few do it twice at worst.</summary>
    private async Task SweepBeforeAsync(NpgsqlConnection connection, long window, CancellationToken ct)
    {
        var swept = Interlocked.Read(ref sweptWindow);
        if (swept >= window || Interlocked.CompareExchange(ref sweptWindow, window, swept) != swept)
            return;
        await using var sweep = new NpgsqlCommand("DELETE FROM rate_windows WHERE window_start < @window", connection);
        sweep.Parameters.AddWithValue("window", window);
        await sweep.ExecuteNonQueryAsync(ct);
    }
}
