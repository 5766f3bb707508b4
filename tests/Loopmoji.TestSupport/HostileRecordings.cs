using System.Buffers;
using System.IO.Compression;
using System.Text;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.TestSupport;

/// <summary>
/// Recordings as an attacker writes them: a real or empty recording whose last chunk carries a
/// great many copies of one outside input. The chunk is compressed as it is written, so a
/// recording that would decode to gigabytes is made in seconds and takes kilobytes.
/// </summary>
public static class HostileRecordings
{
    /// <summary>One step of nothing, then <paramref name="copies"/> save-file reads of <paramref name="valueBytes"/> bytes, all at step 1.</summary>
    public static byte[] Bomb(string gameVersion, int copies, int valueBytes)
    {
        var empty = new InputRecording(gameVersion, 1);
        empty.Add(default);
        return WithCopies(empty, new OutsideInput(1, OutsideChannel.SavedFile, "player.darqu", new byte[valueBytes]), copies);
    }

    /// <summary><paramref name="recording"/> with <paramref name="copies"/> of <paramref name="extra"/> after its own last outside input.</summary>
    public static byte[] WithCopies(InputRecording recording, OutsideInput extra, int copies)
    {
        using var chunks = new MemoryStream();
        var lastFrom = (recording.FrameCount - 1) / RecordingChunk.Steps * RecordingChunk.Steps;
        var frames = Enumerable.Range(0, recording.FrameCount).Select(i => recording[i]).ToList();
        var outside = recording.Outside.ToList();
        var next = 0;
        for (var from = 0; from < lastFrom; from += RecordingChunk.Steps)
        {
            var events = new List<OutsideInput>();
            while (next < outside.Count && outside[next].Step <= from + RecordingChunk.Steps)
                events.Add(outside[next++]);
            RecordingFile.WriteChunk(chunks, RecordingChunk.Encode(frames, from, RecordingChunk.Steps, events));
        }
        RecordingFile.WriteChunk(chunks, LastChunk(frames, lastFrom, outside.Skip(next).ToList(), extra, copies));
        return RecordingFile.Write(recording.Header, recording.Snapshot, chunks.ToArray());
    }

    private static byte[] LastChunk(List<InputSnapshot> frames, int from, List<OutsideInput> outside, OutsideInput extra, int copies)
    {
        using var compressed = new MemoryStream();
        using var encoder = new BrotliEncoder(4, 24);
        var buffer = new byte[1 << 20];
        void Push(ReadOnlySpan<byte> raw, bool final)
        {
            while (true)
            {
                var status = encoder.Compress(raw, buffer, out var consumed, out var written, final);
                compressed.Write(buffer, 0, written);
                raw = raw[consumed..];
                if (status == OperationStatus.NeedMoreData || (status == OperationStatus.Done && raw.IsEmpty))
                    return;
            }
        }
        using var head = new MemoryStream();
        using (var w = new BinaryWriter(head, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(frames.Count - from);
            var previous = default(InputSnapshot);
            for (var i = from; i < frames.Count; i++)
            {
                FrameCodec.Write(w, previous, frames[i]);
                previous = frames[i];
            }
            w.Write(outside.Count + copies);
            foreach (var input in outside)
                RecordingChunk.WriteOutside(w, input);
        }
        Push(head.ToArray(), final: false);
        using var one = new MemoryStream();
        using (var w = new BinaryWriter(one, Encoding.UTF8, leaveOpen: true))
            RecordingChunk.WriteOutside(w, extra);
        var copy = one.ToArray();
        for (var i = 0; i < copies; i++)
            Push(copy, final: false);
        Push([], final: true);
        return compressed.ToArray();
    }
}
