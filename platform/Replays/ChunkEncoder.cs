using System.IO.Compression;
using System.Text;

namespace Loopmoji.Platform.Replays;

/// <summary>
/// Encodes chunks into buffers it keeps from one chunk to the next. A session closes a chunk
/// every minute of play and encodes the open one at every death: buffers grown anew each
/// time were large objects, garbage that stayed resident until the next full collection.
/// </summary>
internal sealed class ChunkEncoder
{
    // Buffers grown past this by an unusual chunk (one full of save-file answers) are not kept.
    private const int KeptBytes = 1 << 20;

    private MemoryStream raw = new();
    private BinaryWriter writer;
    private byte[] compressed = [];

    public ChunkEncoder() => writer = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true);

    /// <summary>
    /// The chunk, compressed, valid until the next call. The chunk is written whole first and
    /// then compressed in one call: writing through a compressing stream cost a call into the
    /// compressor for every number.
    /// </summary>
    public ReadOnlySpan<byte> Encode(IReadOnlyList<InputSnapshot> frames, int from, int count, IReadOnlyList<OutsideInput> outside)
    {
        LetGoOfLargeBuffers();
        raw.SetLength(0);
        writer.Write(count);
        var previous = default(InputSnapshot);
        for (var i = from; i < from + count; i++)
        {
            FrameCodec.Write(writer, previous, frames[i]);
            previous = frames[i];
        }
        writer.Write(outside.Count);
        foreach (var input in outside)
            RecordingChunk.WriteOutside(writer, input);
        writer.Flush();
        var length = (int)raw.Length;
        var needed = BrotliEncoder.GetMaxCompressedLength(length);
        if (compressed.Length < needed)
            compressed = new byte[needed];
        if (!BrotliEncoder.TryCompress(raw.GetBuffer().AsSpan(0, length), compressed, out var written, RecordingChunk.Quality, RecordingChunk.Window))
            throw new InvalidOperationException("a chunk did not fit its largest compressed size");
        return compressed.AsSpan(0, written);
    }

    private void LetGoOfLargeBuffers()
    {
        if (compressed.Length > KeptBytes)
            compressed = [];
        if (raw.Capacity > KeptBytes)
        {
            raw = new MemoryStream();
            writer = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true);
        }
    }
}
