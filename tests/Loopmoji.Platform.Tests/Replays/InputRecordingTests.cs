/*
 * Checks that input recordings survive being written and read, that their header can be read
 * alone, and that bad files are reported without an exception. Sample makes a repeatable recording
 * from a fixed random seed, FormatThree writes an older file by hand, and Damaged spoils a good
 * one in several ways. FromBytes hands back either a recording and a null error, or null and a
 * message, and the tests check both sides.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Platform.Tests.Replays;

public class InputRecordingTests
{
    private static InputRecording Sample(int frames)
    {
        var random = new Random(5);
        var recording = new InputRecording("9.9.9", 0xDEADBEEFUL);
        var input = default(InputSnapshot);
        for (var i = 0; i < frames; i++)
        {
            // About one frame in ten changes and the rest repeat the input before them, so the
            // recording holds long runs of equal frames as well as sudden changes.
            if (random.Next(10) == 0)
            {
                input.KeysDown = (uint)random.Next(16);
                input.PointerDown = random.Next(2) == 0;
                input.PointerPosition = new Vector2(random.Next(1920), random.Next(1080));
                input.TouchCount = random.Next(2);
                input.TouchPhase = (TouchPhase)random.Next(5);
                // A fractional coordinate has to come back exactly, so rounding in the format
                // would show up.
                input.TouchPosition = new Vector2((float)random.NextDouble(), 3);
                input.ScreenSize = random.Next(2) == 0 ? new Vector2(1280, 720) : new Vector2(1920, 1080);
            }
            recording.Add(input);
        }
        return recording;
    }

    [Fact]
    public void Every_frame_survives_a_round_trip()
    {
        var recording = Sample(5000);
        var copy = InputRecording.FromBytes(recording.ToBytes(), out var error);

        Assert.Null(error);
        Assert.Equal("9.9.9", copy!.GameVersion);
        Assert.Equal(0xDEADBEEFUL, copy.Seed);
        Assert.Equal(recording.FrameCount, copy.FrameCount);
        for (var i = 0; i < recording.FrameCount; i++)
            Assert.Equal(recording[i], copy[i]);
    }

    [Fact]
    public void The_header_is_read_without_the_frames()
    {
        Assert.True(InputRecording.TryReadHeader(Sample(700).ToBytes(), out var header));
        Assert.Equal(new RecordingHeader("9.9.9", 0xDEADBEEFUL, null, 700), header);
        // The four opening bytes alone are no header, so the result is false and not an exception.
        Assert.False(InputRecording.TryReadHeader("LMRP"u8.ToArray(), out _));
    }

    [Fact]
    public void The_player_a_run_was_made_for_survives_and_older_files_name_nobody()
    {
        var named = new InputRecording("9.9.9", 7) { PlayerId = 42 };
        named.Add(default);

        Assert.True(InputRecording.TryReadHeader(named.ToBytes(), out var header));
        Assert.Equal(42, header.PlayerId);
        Assert.Equal(42, InputRecording.FromBytes(named.ToBytes(), out _)!.PlayerId);
        var older = InputRecording.FromBytes(FormatThree("9.9.9", 7), out var error);
        Assert.Null(error);
        // A file without a player must read as null, which stays distinct from any real id such as
        // the 42 above.
        Assert.Equal(("9.9.9", 7UL, (long?)null, 1), (older!.GameVersion, older.Seed, older.PlayerId, older.FrameCount));
        Assert.True(InputRecording.TryReadHeader(FormatThree("9.9.9", 7), out var olderHeader));
        Assert.Null(olderHeader.PlayerId);
    }

    /// <summary>A one-frame file as recordings were written before they could name a player.</summary>
    private static byte[] FormatThree(string version, ulong seed)
    {
        using var output = new MemoryStream();
        output.Write("LMRP"u8);
        // The format number follows the four opening bytes uncompressed; the rest goes through
        // Brotli.
        output.WriteByte(3);
        // Both inner streams must be closed before ToArray, or compressed bytes still buffered
        // would be missing. The output is left open so it can be read afterwards.
        using (var brotli = new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8))
        {
            w.Write(version);
            w.Write(seed);
            // The number of frames, which the test reads back as a FrameCount of 1.
            w.Write(1);
            w.Write((byte)0);
        }
        return output.ToArray();
    }

    public static TheoryData<byte[]> Damaged()
    {
        var good = Sample(300).ToBytes();
        // In order: nothing at all, the opening bytes alone, an unknown format number, a file cut
        // in half, a good start followed by zeros in place of compressed data, and wrong opening
        // bytes.
        return new TheoryData<byte[]>(
            [],
            "LMRP"u8.ToArray(),
            [.. "LMRP"u8, 9, 0, 0],
            good[..(good.Length / 2)],
            [.. good[..5], .. new byte[40]],
            [.. "XXXX"u8, .. good[4..]]);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_a_message_not_an_exception(byte[] bytes)
    {
        Assert.Null(InputRecording.FromBytes(bytes, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
