using Loopmoji.Server.Verification;
using Npgsql;

namespace Loopmoji.Server.Storage;

/// <summary>A submission claimed from the queue, with how often it was claimed and how long it waited.</summary>
public sealed record QueuedSubmission(long Id, Submission Submission, int Claims, TimeSpan Waited);

public enum Queued
{
    Added,

    /// <summary>The player's key is in the queue already: a retry, which waits for the same outcome.</summary>
    AlreadyThere,

    Full,

    TooManyFromAddress,
}

/// <summary>
/// The durable verification queue in PostgreSQL (verification_queue), shared by every API node
/// and worker over the database. As in the in-process pool, players with an accepted score have
/// places of their own and are served first. A worker claims the oldest row whose lease is free with
/// FOR UPDATE SKIP LOCKED and holds it by a lease it renews; a worker that dies lets its lease
/// run out and another claims the row. The row goes once its outcome is stored, so nothing
/// accepted for verification is lost with a process. Times are the database's, so the nodes'
/// clocks do not matter.
/// </summary>
public sealed class PostgresVerificationQueue(NpgsqlDataSource dataSource)
{
    /// <param name="newcomerPlaces">Of <paramref name="queueLength"/>, the places players without an accepted score may hold.</param>
    public async Task<Queued> AddAsync(Submission s, int queueLength, int newcomerPlaces, int perAddress, CancellationToken ct)
    {
        await using var connection = await dataSource.OpenConnectionAsync(ct);
        await using (var counts = new NpgsqlCommand("""
            SELECT COUNT(*) FILTER (WHERE player_id = @player AND idempotency_key = @key),
                   COUNT(*) FILTER (WHERE lease_until IS NULL),
                   COUNT(*) FILTER (WHERE lease_until IS NULL AND address = @address),
                   COUNT(*) FILTER (WHERE lease_until IS NULL AND NOT known)
            FROM verification_queue
            """, connection))
        {
            counts.Parameters.AddWithValue("player", s.PlayerId);
            counts.Parameters.AddWithValue("key", s.Key);
            counts.Parameters.AddWithValue("address", s.Address);
            await using var reader = await counts.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            if (reader.GetInt64(0) > 0)
                return Queued.AlreadyThere;
            if (reader.GetInt64(1) >= queueLength || (!s.Known && reader.GetInt64(3) >= newcomerPlaces))
                return Queued.Full;
            if (reader.GetInt64(2) >= perAddress)
                return Queued.TooManyFromAddress;
        }
        await using var insert = new NpgsqlCommand("""
            INSERT INTO verification_queue (player_id, idempotency_key, address, board, day, claimed_score, frames, recording, received_at,
                                            ticket_nonce, ticket_issued_at, ticket_expires_at, known)
            VALUES (@player, @key, @address, @board, @day, @claimed, @frames, @recording, @received, @nonce, @issued, @expires, @known)
            ON CONFLICT (player_id, idempotency_key) DO NOTHING
            """, connection);
        insert.Parameters.AddWithValue("player", s.PlayerId);
        insert.Parameters.AddWithValue("key", s.Key);
        insert.Parameters.AddWithValue("address", s.Address);
        insert.Parameters.AddWithValue("board", s.Board);
        insert.Parameters.AddWithValue("day", s.Day is { } day ? day : DBNull.Value);
        insert.Parameters.AddWithValue("claimed", s.ClaimedScore);
        insert.Parameters.AddWithValue("frames", s.Frames);
        insert.Parameters.AddWithValue("recording", s.Recording);
        insert.Parameters.AddWithValue("received", s.ReceivedAt.ToUnixTimeMilliseconds());
        insert.Parameters.AddWithValue("nonce", s.Ticket.Nonce);
        insert.Parameters.AddWithValue("issued", s.Ticket.IssuedAt.ToUnixTimeMilliseconds());
        insert.Parameters.AddWithValue("expires", s.Ticket.ExpiresAt.ToUnixTimeMilliseconds());
        insert.Parameters.AddWithValue("known", s.Known);
        return await insert.ExecuteNonQueryAsync(ct) == 1 ? Queued.Added : Queued.AlreadyThere;
    }

    /// <summary>Whether the player's key still waits or is being verified.</summary>
    public async Task<bool> HoldsAsync(long playerId, string key, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand("SELECT 1 FROM verification_queue WHERE player_id = @player AND idempotency_key = @key");
        command.Parameters.AddWithValue("player", playerId);
        command.Parameters.AddWithValue("key", key);
        return await command.ExecuteScalarAsync(ct) is not null;
    }

    /// <summary>The oldest submission nobody holds, of a player with an accepted score first, leased to <paramref name="worker"/>; null when none waits.</summary>
    public async Task<QueuedSubmission?> ClaimAsync(string worker, TimeSpan lease, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand("""
            UPDATE verification_queue q SET lease_until = now() + @lease, worker = @worker, claims = q.claims + 1
            FROM (SELECT id FROM verification_queue WHERE lease_until IS NULL OR lease_until < now()
                  ORDER BY known DESC, id LIMIT 1 FOR UPDATE SKIP LOCKED) next
            WHERE q.id = next.id
            RETURNING q.id, q.player_id, q.address, q.board, q.day, q.idempotency_key, q.claimed_score, q.recording, q.frames,
                      q.received_at, q.claims, EXTRACT(EPOCH FROM now() - q.queued_at)::float8, q.ticket_nonce, q.ticket_issued_at, q.ticket_expires_at
            """);
        command.Parameters.AddWithValue("lease", lease);
        command.Parameters.AddWithValue("worker", worker);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        var player = reader.GetInt64(1);
        var submission = new Submission(
            player, reader.GetString(2), reader.GetString(3), reader.IsDBNull(4) ? null : reader.GetFieldValue<DateOnly>(4),
            reader.GetString(5), reader.GetInt64(6), (byte[])reader.GetValue(7), reader.GetInt32(8), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(9)))
        {
            // Checked when the API node queued it: the ticket is the submitting player's.
            Ticket = new(player, (byte[])reader.GetValue(12), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(13)), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(14))),
        };
        return new QueuedSubmission(reader.GetInt64(0), submission, reader.GetInt32(10), TimeSpan.FromSeconds(reader.GetDouble(11)));
    }

    /// <summary>Holds the lease on a row the worker still verifies.</summary>
    public async Task RenewAsync(long id, string worker, TimeSpan lease, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand("UPDATE verification_queue SET lease_until = now() + @lease WHERE id = @id AND worker = @worker");
        command.Parameters.AddWithValue("lease", lease);
        command.Parameters.AddWithValue("id", id);
        command.Parameters.AddWithValue("worker", worker);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>The outcome is stored: the row has done its work.</summary>
    public async Task DoneAsync(long id, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand("DELETE FROM verification_queue WHERE id = @id");
        command.Parameters.AddWithValue("id", id);
        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task<long> WaitingAsync(CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand("SELECT COUNT(*) FROM verification_queue WHERE lease_until IS NULL");
        return (long)(await command.ExecuteScalarAsync(ct))!;
    }

    /// <summary>A worker says it is there; API nodes are ready while some worker was seen lately.</summary>
    public async Task SeenAsync(string worker, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand("""
            INSERT INTO verifier_workers (name, seen_at) VALUES (@worker, now()) ON CONFLICT (name) DO UPDATE SET seen_at = now();
            DELETE FROM verifier_workers WHERE seen_at < now() - interval '1 hour'
            """);
        command.Parameters.AddWithValue("worker", worker);
        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task<long> WorkersSeenAsync(TimeSpan within, CancellationToken ct)
    {
        await using var command = dataSource.CreateCommand("SELECT COUNT(*) FROM verifier_workers WHERE seen_at > now() - @within");
        command.Parameters.AddWithValue("within", within);
        return (long)(await command.ExecuteScalarAsync(ct))!;
    }
}
