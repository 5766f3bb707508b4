using System.IO.Compression;
using System.Text;

namespace Loopmoji.Platform.Replays;

/// <summary>
/// A stretch of steps, compressed on its own (Brotli): their inputs, delta-coded from an empty
/// snapshot, and the outside inputs that arrived in them. A recorder closes one every
/// <see cref="Steps"/> steps and writes it away, so a long session is never held whole.
/// </summary>
internal static class RecordingChunk
{
    public const int Steps = 3600;
    private const int MaxKeyBytes = 256;

    // Brotli's own default quality and window.
    public const int Quality = 4;
    public const int Window = 22;

    /// <summary>One chunk, compressed, in an array of its own (a recorder reuses a <see cref="ChunkEncoder"/> instead).</summary>
    public static byte[] Encode(IReadOnlyList<InputSnapshot> frames, int from, int count, IReadOnlyList<OutsideInput> outside) =>
        new ChunkEncoder().Encode(frames, from, count, outside).ToArray();

    public static void WriteOutside(BinaryWriter w, in OutsideInput input)
    {
        w.Write(input.Step);
        w.Write((byte)input.Channel);
        w.Write(input.Key);
        w.Write(input.Value?.Length ?? -1);
        if (input.Value is not null)
            w.Write(input.Value);
    }

    /// <summary>
    /// Decodes one chunk into <paramref name="frames"/> (or only checks its steps, when null)
    /// and <paramref name="outside"/>, holding it to <paramref name="budget"/> as it goes:
    /// past a bound it stops before the rest is unpacked.
    /// </summary>
    /// <exception cref="RecordingOutOfBoundsException">The chunk goes past a bound.</exception>
    /// <exception cref="InvalidDataException">The chunk is damaged.</exception>
    public static void Decode(byte[] chunk, int offset, int length, RecordingBudget budget, int maxFrames, List<InputSnapshot>? frames, OutsideInputList outside)
    {
        using var brotli = new BrotliStream(new MemoryStream(chunk, offset, length, writable: false), CompressionMode.Decompress);
        using var r = new BinaryReader(brotli, Encoding.UTF8);
        var count = r.ReadInt32();
        if (count is < 0 or > Steps || budget.Steps + count > maxFrames)
            throw new InvalidDataException($"a chunk of {count} steps");
        var previous = default(InputSnapshot);
        for (var i = 0; i < count; i++)
        {
            previous = FrameCodec.Read(r, previous);
            frames?.Add(previous);
        }
        budget.AddSteps(count);
        var events = r.ReadInt32();
        if (events < 0)
            throw new InvalidDataException($"{events} outside inputs in a chunk");
        Span<byte> keyBytes = stackalloc byte[MaxKeyBytes];
        for (var i = 0; i < events; i++)
        {
            var step = r.ReadInt32();
            var channel = (OutsideChannel)r.ReadByte();
            var keyLength = r.Read7BitEncodedInt();
            if (keyLength is < 0 or > MaxKeyBytes)
                throw new RecordingOutOfBoundsException($"an outside input's key of {keyLength} bytes");
            var key = keyBytes[..keyLength];
            r.BaseStream.ReadExactly(key);
            var valueLength = r.ReadInt32();
            budget.CheckShape(step, channel, keyLength, valueLength);
            var value = valueLength < 0 ? null : r.ReadBytes(valueLength);
            if (value is not null && value.Length != valueLength)
                throw new InvalidDataException("the chunk ends early");
            var input = new OutsideInput(step, channel, Encoding.UTF8.GetString(key), value);
            budget.Spend(outside.Add(input));
        }
        if (brotli.ReadByte() != -1)
            throw new InvalidDataException("bytes after a chunk's end");
    }
}
