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
    private const int MaxValueBytes = 1 << 16;

    // Brotli's own default quality and window. The chunk is written whole first and then
    // compressed in one call: writing through a compressing stream cost a call into the
    // compressor for every number.
    private const int Quality = 4;
    private const int Window = 22;

    public static byte[] Encode(IReadOnlyList<InputSnapshot> frames, int from, int count, IReadOnlyList<OutsideInput> outside)
    {
        using var raw = new MemoryStream();
        using (var w = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(count);
            var previous = default(InputSnapshot);
            for (var i = from; i < from + count; i++)
            {
                FrameCodec.Write(w, previous, frames[i]);
                previous = frames[i];
            }
            w.Write(outside.Count);
            foreach (var input in outside)
            {
                w.Write(input.Step);
                w.Write((byte)input.Channel);
                w.Write(input.Key);
                w.Write(input.Value?.Length ?? -1);
                if (input.Value is not null)
                    w.Write(input.Value);
            }
        }
        var compressed = new byte[BrotliEncoder.GetMaxCompressedLength((int)raw.Length)];
        if (!BrotliEncoder.TryCompress(raw.GetBuffer().AsSpan(0, (int)raw.Length), compressed, out var written, Quality, Window))
            throw new InvalidOperationException("a chunk did not fit its largest compressed size");
        return compressed[..written];
    }

    /// <exception cref="InvalidDataException">The chunk is damaged.</exception>
    public static void Decode(byte[] chunk, int offset, int length, List<InputSnapshot> frames, List<OutsideInput> outside, int maxFrames)
    {
        using var brotli = new BrotliStream(new MemoryStream(chunk, offset, length, writable: false), CompressionMode.Decompress);
        using var r = new BinaryReader(brotli, Encoding.UTF8);
        var count = r.ReadInt32();
        if (count is < 0 or > Steps || frames.Count + count > maxFrames)
            throw new InvalidDataException($"a chunk of {count} steps");
        var previous = default(InputSnapshot);
        for (var i = 0; i < count; i++)
        {
            previous = FrameCodec.Read(r, previous);
            frames.Add(previous);
        }
        var events = r.ReadInt32();
        if (events is < 0 or > Steps * 64)
            throw new InvalidDataException($"{events} outside inputs in a chunk");
        for (var i = 0; i < events; i++)
        {
            var step = r.ReadInt32();
            var channel = (OutsideChannel)r.ReadByte();
            if (!Enum.IsDefined(channel))
                throw new InvalidDataException($"outside input of kind {(byte)channel}");
            var key = r.ReadString();
            if (key.Length > MaxKeyBytes)
                throw new InvalidDataException("an outside input's key is too long");
            var valueLength = r.ReadInt32();
            if (valueLength is < -1 or > MaxValueBytes)
                throw new InvalidDataException($"an outside input of {valueLength} bytes");
            var value = valueLength < 0 ? null : r.ReadBytes(valueLength);
            if (value is not null && value.Length != valueLength)
                throw new InvalidDataException("the chunk ends early");
            outside.Add(new OutsideInput(step, channel, key, value));
        }
        if (brotli.ReadByte() != -1)
            throw new InvalidDataException("bytes after a chunk's end");
    }
}
