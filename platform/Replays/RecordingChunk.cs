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

    public static byte[] Encode(IReadOnlyList<InputSnapshot> frames, int from, int count, IReadOnlyList<OutsideInput> outside)
    {
        using var output = new MemoryStream();
        using (var brotli = new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8))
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
        return output.ToArray();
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
