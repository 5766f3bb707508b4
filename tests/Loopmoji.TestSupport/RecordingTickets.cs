using System.Buffers.Binary;
using System.IO.Hashing;
using Loopmoji.Platform.Replays;

namespace Loopmoji.TestSupport;

/// <summary>Puts a ticket into a recording's header as a client that began the run with it would have, or as a thief re-labelling it would.</summary>
public static class RecordingTickets
{
    /// <summary>What tells one run from another: its seed and the snapshot it starts from; null for a file that is not a recording.</summary>
    public static string? RunOf(byte[] recording)
    {
        if (RecordingFile.ReadHeader(recording, out _, out var payloadEnd) is not { } header)
            return null;
        var snapshotLength = Math.Max(0, BinaryPrimitives.ReadInt32LittleEndian(recording.AsSpan(payloadEnd - 4)));
        var snapshot = recording.AsSpan(payloadEnd, Math.Min(snapshotLength, recording.Length - payloadEnd));
        return $"{header.Seed}:{XxHash64.HashToUInt64(snapshot):x16}";
    }

    /// <summary>
    /// <paramref name="recording"/> with <paramref name="ticket"/> (null: none) in its header, all
    /// else as it was; a file that is not a recording, or whose checksum fails, comes back as it is.
    /// </summary>
    public static byte[] Stamp(byte[] recording, byte[]? ticket)
    {
        if (RecordingFile.ReadHeader(recording, out _, out var payloadEnd) is not { } header
            || XxHash64.HashToUInt64(recording.AsSpan(13)) != BinaryPrimitives.ReadUInt64LittleEndian(recording.AsSpan(5)))
            return recording;
        var snapshotLength = Math.Max(0, BinaryPrimitives.ReadInt32LittleEndian(recording.AsSpan(payloadEnd - 4)));
        var snapshot = header.FromSnapshot ? recording.AsSpan(payloadEnd, snapshotLength).ToArray() : null;
        return RecordingFile.Write(header with { Ticket = ticket }, snapshot, recording.AsSpan(payloadEnd + snapshotLength));
    }
}
