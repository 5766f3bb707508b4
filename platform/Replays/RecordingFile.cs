using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Loopmoji.Platform.Replays;

/// <summary>
/// The file of a recording: "LMRP", the format, a checksum of all that follows, the header
/// (version, seed, the player it was made for or 0, the run's ticket, date, steps, scores posted, the
/// achievements reported, the world's hash at the end, the step Play was pressed at or −1,
/// the run's label if it has one), the snapshot a
/// run starts from (none for a session recorded from launch), then the chunks of steps.
/// </summary>
internal static class RecordingFile
{
    public const byte FormatVersion = 7;

    /// <summary>The format before runs carried their label and the step of their Play, still read: listed by their file's name, watched from their start.</summary>
    private const byte UnlabelledFormat = 6;

    /// <summary>The format before runs carried tickets, still read: its runs are all offline ones.</summary>
    private const byte UnticketedFormat = 5;

    /// <summary>A ticket is a few dozen bytes; the server says what is in it.</summary>
    public const int MaxTicketBytes = 255;
    public const int MaxSteps = 50_000_000;
    private const int MaxVersionBytes = 64;
    private const int MaxScores = 4096;
    private const int MaxSnapshotBytes = 1 << 20;
    /// <summary>
    /// Four bytes of magic and one of format come before it; its own eight bytes then put the
    /// payload at 5 + 8 = 13.
    /// </summary>
    private const int ChecksumAt = 5;
    private const int PayloadAt = 13;

    /// <summary>How a refusal for going past a bound begins.</summary>
    public const string OutOfBounds = "refused: the recording goes past what the game produces";

    public static ReadOnlySpan<byte> Magic => "LMRP"u8;

    /// <summary>The file's bytes: the header of <paramref name="header"/>, the snapshot, then the chunks as they are.</summary>
    public static byte[] Write(RecordingHeader header, byte[]? snapshot, ReadOnlySpan<byte> chunks)
    {
        using var output = new MemoryStream(PayloadAt + 256 + (snapshot?.Length ?? 0) + chunks.Length);
        using (var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(0UL);
            w.Write(header.GameVersion);
            w.Write(header.Seed);
            w.Write(header.PlayerId ?? 0);
            var ticket = header.Ticket ?? [];
            w.Write(ticket.Length <= MaxTicketBytes ? (byte)ticket.Length : throw new ArgumentException($"a ticket of {ticket.Length} bytes", nameof(header)));
            w.Write(ticket);
            w.Write(header.RecordedAtUtc.Ticks);
            w.Write(header.FrameCount);
            w.Write(header.Scores.Count);
            foreach (var score in header.Scores)
                w.Write(score);
            w.Write(header.Achievements.Count);
            foreach (var id in header.Achievements)
                w.Write(id);
            w.Write(header.EndHash);
            w.Write(header.PlayStep);
            w.Write(header.Label.HasValue);
            if (header.Label is { } label)
            {
                w.Write(label.Score);
                w.Write(label.StartedUtc.Ticks);
                w.Write((byte)label.Kind);
            }
            w.Write(snapshot?.Length ?? -1);
            if (snapshot is not null)
                w.Write(snapshot);
            w.Write(chunks);
        }
        var bytes = output.ToArray();
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(ChecksumAt), XxHash64.HashToUInt64(bytes.AsSpan(PayloadAt)));
        return bytes;
    }

    /// <summary>Appends one chunk, length first, to <paramref name="chunks"/>.</summary>
    public static void WriteChunk(Stream chunks, ReadOnlySpan<byte> chunk)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, chunk.Length);
        chunks.Write(length);
        chunks.Write(chunk);
    }

    /// <summary>The header alone; null when the bytes are not a recording of this format.</summary>
    public static RecordingHeader? ReadHeader(byte[] bytes, out string? error, out int payloadEnd)
    {
        payloadEnd = 0;
        error = null;
        if (bytes.Length < PayloadAt || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            error = "not a Loopmoji recording";
            return null;
        }
        var format = bytes[4];
        if (format is not (FormatVersion or UnlabelledFormat or UnticketedFormat))
        {
            error = $"recording format {bytes[4]} is not supported (this game reads format {FormatVersion})";
            return null;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, PayloadAt, bytes.Length - PayloadAt, writable: false), Encoding.UTF8);
            var versionLength = r.Read7BitEncodedInt();
            if (versionLength is < 0 or > MaxVersionBytes)
                throw new InvalidDataException("the game version is too long");
            var version = Encoding.UTF8.GetString(r.ReadBytes(versionLength));
            var seed = r.ReadUInt64();
            var playerId = r.ReadInt64();
            byte[]? ticket = null;
            if (format != UnticketedFormat && r.ReadByte() is var ticketLength and > 0)
            {
                ticket = r.ReadBytes(ticketLength);
                if (ticket.Length != ticketLength)
                    throw new EndOfStreamException();
            }
            var ticks = r.ReadInt64();
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
                throw new InvalidDataException("the date is out of range");
            var steps = r.ReadInt32();
            if (steps is < 0 or > MaxSteps)
                throw new InvalidDataException($"{steps} steps");
            var count = r.ReadInt32();
            if (count is < 0 or > MaxScores)
                throw new InvalidDataException($"{count} scores");
            var scores = new int[count];
            for (var i = 0; i < count; i++)
                scores[i] = r.ReadInt32();
            var achievementCount = r.ReadInt32();
            if (achievementCount is < 0 or > MaxScores)
                throw new InvalidDataException($"{achievementCount} achievements");
            var achievements = new string[achievementCount];
            for (var i = 0; i < achievementCount; i++)
            {
                var id = r.ReadString();
                achievements[i] = id.Length <= MaxVersionBytes ? id : throw new InvalidDataException("an achievement name is too long");
            }
            var endHash = r.ReadUInt64();
            var playStep = -1;
            RunLabel? label = null;
            if (format == FormatVersion)
            {
                playStep = r.ReadInt32();
                if (playStep < -1 || playStep > steps)
                    throw new InvalidDataException($"Play pressed at step {playStep} of {steps}");
                label = r.ReadBoolean() ? ReadLabel(r) : null;
            }
            var snapshotLength = r.ReadInt32();
            if (snapshotLength is < -1 or > MaxSnapshotBytes)
                throw new InvalidDataException($"a snapshot of {snapshotLength} bytes");
            payloadEnd = PayloadAt + (int)r.BaseStream.Position;
            return new RecordingHeader(version, seed, playerId == 0 ? null : playerId, ticket, new DateTime(ticks, DateTimeKind.Utc), steps, scores, achievements, endHash, snapshotLength >= 0, label, playStep);
        }
        catch (EndOfStreamException)
        {
            error = "damaged recording (it ends inside its header)";
            return null;
        }
        catch (InvalidDataException e)
        {
            error = $"damaged recording ({e.Message})";
            return null;
        }
    }

    private static RunLabel ReadLabel(BinaryReader r)
    {
        var score = r.ReadInt32();
        var ticks = r.ReadInt64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw new InvalidDataException("the run's start is out of range");
        var kind = r.ReadByte();
        if (kind > (byte)RunKind.Practice)
            throw new InvalidDataException($"run kind {kind}");
        return new RunLabel(score, new DateTime(ticks, DateTimeKind.Utc), (RunKind)kind);
    }

    /// <summary>The whole recording; null, with a message, when it is damaged or goes past a bound.</summary>
    public static InputRecording? Read(byte[] bytes, out string? error)
    {
        InputRecording? recording = null;
        var read = Walk(bytes, out error, (header, snapshot) =>
        {
            recording = new InputRecording(header.GameVersion, header.Seed)
            {
                PlayerId = header.PlayerId,
                Ticket = header.Ticket,
                Label = header.Label,
                PlayStep = header.PlayStep,
                RecordedAtUtc = header.RecordedAtUtc,
                Snapshot = snapshot,
                EndHash = header.EndHash,
            };
            recording.Scores.AddRange(header.Scores);
            recording.Achievements.AddRange(header.Achievements);
            return (at, length, budget) => recording.ReadChunk(bytes, at, length, budget, header.FrameCount);
        });
        return read is null ? null : recording;
    }

    /// <summary>
    /// Whether the recording would read, decoding it as <see cref="Read"/> does but keeping
    /// none of its steps: the same refusal, in the memory of one chunk.
    /// </summary>
    public static RecordingHeader? Check(byte[] bytes, out string? error)
    {
        var outside = new OutsideInputList(countOnly: true);
        return Walk(bytes, out error, (header, _) => (at, length, budget) => RecordingChunk.Decode(bytes, at, length, budget, header.FrameCount, null, outside));
    }

    private delegate void ChunkReader(int at, int length, RecordingBudget budget);

    /// <summary>The header, the checksum, the snapshot, then every chunk handed to the reader <paramref name="begin"/> gives.</summary>
    private static RecordingHeader? Walk(byte[] bytes, out string? error, Func<RecordingHeader, byte[]?, ChunkReader> begin)
    {
        var header = ReadHeader(bytes, out error, out var at);
        if (header is null)
            return null;
        if (XxHash64.HashToUInt64(bytes.AsSpan(PayloadAt)) != BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(ChecksumAt)))
        {
            error = "damaged recording (its checksum does not match: the file was changed or cut short)";
            return null;
        }
        try
        {
            var snapshotLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at - 4));
            byte[]? snapshot = null;
            if (snapshotLength >= 0)
            {
                if (at + snapshotLength > bytes.Length)
                    throw new InvalidDataException("the snapshot is cut short");
                snapshot = bytes.AsSpan(at, snapshotLength).ToArray();
                at += snapshotLength;
            }
            var chunk = begin(header, snapshot);
            var budget = new RecordingBudget();
            while (at < bytes.Length)
            {
                if (at + 4 > bytes.Length)
                    throw new InvalidDataException("a chunk is cut short");
                var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
                at += 4;
                if (length < 0 || at + length > bytes.Length)
                    throw new InvalidDataException("a chunk is cut short");
                chunk(at, length, budget);
                at += length;
            }
            if (budget.Steps != header.FrameCount)
                throw new InvalidDataException($"{budget.Steps} steps where the header says {header.FrameCount}");
            return header;
        }
        catch (RecordingOutOfBoundsException e)
        {
            error = $"{OutOfBounds}: {e.Message}";
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            error = $"damaged recording ({e.Message})";
            return null;
        }
    }
}
