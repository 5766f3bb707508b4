using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Loopmoji.Server.Tickets;

/// <summary>What a valid ticket says: whose run it is, its own number, and until when it may be used.</summary>
public sealed record RunTicket(long PlayerId, byte[] Nonce, DateTimeOffset IssuedAt, DateTimeOffset ExpiresAt);

/// <summary>
/// Run tickets: the server's word that a run began while it knew of it. A ticket is 73 bytes:
/// a format byte, the player id, when it was issued and when it expires (Unix seconds), 16
/// random bytes, and an HMAC-SHA256 of all that under the key in the server's settings, so any
/// server with the key verifies it, after a restart too. Whether it was used is the store's.
/// </summary>
public sealed class RunTickets
{
    public const int Length = 1 + 8 + 8 + 8 + NonceBytes + HMACSHA256.HashSizeInBytes;
    private const byte Format = 1;
    private const int NonceBytes = 16;
    private const int Signed = Length - HMACSHA256.HashSizeInBytes;

    private readonly byte[] key;
    private readonly TimeSpan lifetime;

    public RunTickets(byte[] key, TimeSpan lifetime)
    {
        if (key.Length < 32)
            throw new ArgumentException($"a ticket key of {key.Length} bytes; it takes at least 32", nameof(key));
        this.key = key;
        this.lifetime = lifetime;
    }

    public byte[] Issue(long playerId, DateTimeOffset now)
    {
        var ticket = new byte[Length];
        ticket[0] = Format;
        BinaryPrimitives.WriteInt64LittleEndian(ticket.AsSpan(1), playerId);
        BinaryPrimitives.WriteInt64LittleEndian(ticket.AsSpan(9), now.ToUnixTimeSeconds());
        BinaryPrimitives.WriteInt64LittleEndian(ticket.AsSpan(17), (now + lifetime).ToUnixTimeSeconds());
        RandomNumberGenerator.Fill(ticket.AsSpan(25, NonceBytes));
        HMACSHA256.HashData(key, ticket.AsSpan(0, Signed), ticket.AsSpan(Signed));
        return ticket;
    }

    /// <summary>What the ticket says; null with why when it is not one this server signed or it has expired.</summary>
    public RunTicket? Read(byte[] ticket, DateTimeOffset now, out string? problem)
    {
        problem = null;
        Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
        if (ticket.Length != Length || ticket[0] != Format)
        {
            problem = "its ticket is not one this server issues";
            return null;
        }
        HMACSHA256.HashData(key, ticket.AsSpan(0, Signed), mac);
        if (!CryptographicOperations.FixedTimeEquals(mac, ticket.AsSpan(Signed)))
        {
            problem = "its ticket was not signed by this server";
            return null;
        }
        var read = new RunTicket(
            BinaryPrimitives.ReadInt64LittleEndian(ticket.AsSpan(1)),
            ticket.AsSpan(25, NonceBytes).ToArray(),
            DateTimeOffset.FromUnixTimeSeconds(BinaryPrimitives.ReadInt64LittleEndian(ticket.AsSpan(9))),
            DateTimeOffset.FromUnixTimeSeconds(BinaryPrimitives.ReadInt64LittleEndian(ticket.AsSpan(17))));
        if (now > read.ExpiresAt)
        {
            problem = $"its ticket expired at {read.ExpiresAt:u}";
            return null;
        }
        return read;
    }
}
