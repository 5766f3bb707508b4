using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Loopmoji.Platform.Replays;

/// <summary>
/// A run begun with a ticket plays on a generator stirred by it, live and in every replay, so
/// its recording plays what it played only under that ticket: somebody who puts a ticket of
/// their own into another player's run gets a run that never reaches its score. A run that
/// reseeds its generator from something shared (the day's run) is stirred in vain.
/// </summary>
public static class TicketedRuns
{
    /// <summary>Stirs the world's generator with <paramref name="ticket"/>, right after the run's snapshot is taken or restored.</summary>
    public static void Stir(World world, byte[]? ticket)
    {
        if (ticket is null)
            return;
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(ticket, hash);
        var (seed, s0, s1, s2, s3) = world.Random.State;
        s0 ^= BinaryPrimitives.ReadUInt32LittleEndian(hash);
        s1 ^= BinaryPrimitives.ReadUInt32LittleEndian(hash[4..]);
        s2 ^= BinaryPrimitives.ReadUInt32LittleEndian(hash[8..]);
        s3 ^= BinaryPrimitives.ReadUInt32LittleEndian(hash[12..]);
        // The generator never leaves an all-zero state once it is in one.
        world.Random.State = (seed, (s0 | s1 | s2 | s3) == 0 ? 1 : s0, s1, s2, s3);
    }
}
