/*
 * Checks that a ChunkEncoder used for several chunks in turn carries nothing from one chunk into
 * the next. Each chunk's bytes are compared with those RecordingChunk.Encode gives for the same
 * steps and outside inputs, and the fixed seed keeps the data the same on each run.
 */
using Loopmoji.Platform.Replays;

namespace Loopmoji.Platform.Tests.Replays;

public sealed class ChunkEncoderTests
{
    /// <summary>Steps and the size of each of their outside inputs' values; the third passes the buffers the encoder keeps.</summary>
    private static readonly (int Steps, int Inputs, int ValueBytes)[] chunks =
        [(3600, 3, 8), (120, 1, 0), (3600, 40, 64 * 1024), (2, 0, 0), (3600, 200, 300)];

    [Fact]
    public void An_encoder_reused_for_chunks_large_and_small_gives_each_the_bytes_of_a_fresh_one()
    {
        var encoder = new ChunkEncoder();
        var random = new Random(3);
        foreach (var (steps, inputs, valueBytes) in chunks)
        {
            var frames = Enumerable.Range(0, steps).Select(i => new InputSnapshot { KeysDown = (uint)random.Next(4), PointerDown = i % 7 == 0 }).ToList();
            // Multiplying before dividing spreads the inputs over the chunk in rising order: 3
            // inputs in 3600 steps fall on 0, 1200 and 2400.
            var outside = Enumerable.Range(0, inputs)
                .Select(i => new OutsideInput(i * steps / Math.Max(1, inputs), OutsideChannel.SavedFile, $"file{i}", RandomBytes(random, valueBytes)))
                .ToList();

            var reused = encoder.Encode(frames, 0, steps, outside).ToArray();

            Assert.Equal(RecordingChunk.Encode(frames, 0, steps, outside), reused);
        }
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
