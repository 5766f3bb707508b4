using System.Numerics;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Platform.Tests.Replays;

public class InputRecordingTests
{
    /// <summary>Random inputs over several chunks, with outside inputs on the steps around the chunk boundaries.</summary>
    private static InputRecording Sample(int frames)
    {
        var random = new Random(5);
        var recording = new InputRecording("9.9.9", 0xDEADBEEFUL)
        {
            RecordedAtUtc = new DateTime(2026, 12, 23, 20, 0, 0, DateTimeKind.Utc),
            Snapshot = [1, 2, 3],
            PlayerId = 42,
            EndHash = 0x0123456789ABCDEFUL,
        };
        recording.Scores.AddRange([4, 17]);
        recording.Achievements.Add("Tq4Hv2-na7PDKBMSAg");
        recording.AddOutside(new OutsideInput(0, OutsideChannel.SavedFile, "player.darqu", null));
        var input = default(InputSnapshot);
        for (var i = 0; i < frames; i++)
        {
            if (random.Next(10) == 0)
            {
                input.KeysDown = (uint)random.Next(16);
                input.PointerDown = random.Next(2) == 0;
                input.PointerPosition = new Vector2(random.Next(1920), random.Next(1080));
                input.TouchCount = random.Next(2);
                input.TouchPhase = (TouchPhase)random.Next(5);
                input.TouchPosition = new Vector2((float)random.NextDouble(), 3);
                input.ScreenSize = random.Next(2) == 0 ? new Vector2(1280, 720) : new Vector2(1920, 1080);
            }
            recording.Add(input);
            var step = i + 1;
            if (step % 3600 is 0 or 1 or 3599)
            {
                recording.AddOutside(new OutsideInput(step, OutsideChannel.AdReady, "rewardedVideo", [1]));
                recording.AddOutside(new OutsideInput(step, OutsideChannel.GamesCompletion, "2", [0]));
            }
        }
        return recording;
    }

    [Fact]
    public void Every_step_outside_input_and_header_field_survives_a_round_trip_across_chunks()
    {
        var recording = Sample(8000);
        var copy = InputRecording.FromBytes(recording.ToBytes(), out var error);

        Assert.Null(error);
        Assert.Equal(recording.Header with { Scores = [], Achievements = [] }, copy!.Header with { Scores = [], Achievements = [] });
        Assert.Equal(recording.Scores, copy.Scores);
        Assert.Equal(recording.Achievements, copy.Achievements);
        Assert.Equal(recording.Snapshot, copy.Snapshot);
        Assert.Equal(recording.FrameCount, copy.FrameCount);
        for (var i = 0; i < recording.FrameCount; i++)
            Assert.Equal(recording[i], copy[i]);
        Assert.Equal(recording.Outside.Count, copy.Outside.Count);
        for (var i = 0; i < recording.Outside.Count; i++)
        {
            var (a, b) = (recording.Outside[i], copy.Outside[i]);
            Assert.Equal((a.Step, a.Channel, a.Key), (b.Step, b.Channel, b.Key));
            Assert.Equal(a.Value, b.Value);
        }
    }

    [Fact]
    public void A_streamed_recording_reads_back_as_the_same_recording_at_any_moment()
    {
        var sample = Sample(8000);
        using var writer = new RecordingWriter(sample.GameVersion, sample.Seed, sample.Snapshot) { RecordedAtUtc = sample.RecordedAtUtc, EndHash = sample.EndHash, PlayerId = sample.PlayerId };
        writer.Scores.AddRange(sample.Scores);
        writer.Achievements.AddRange(sample.Achievements);
        var next = 0;
        for (var i = 0; i < sample.FrameCount; i++)
        {
            writer.Add(sample[i]);
            while (next < sample.Outside.Count && sample.Outside[next].Step <= i + 1)
                writer.AddOutside(sample.Outside[next++]);
            if (i == 4000)
                Assert.Equal(4001, InputRecording.FromBytes(writer.ToBytes(), out _)!.FrameCount);
        }

        Assert.Equal(sample.ToBytes(), writer.ToBytes());
    }

    [Fact]
    public void The_header_is_read_without_the_steps()
    {
        var header = InputRecording.ReadHeader(Sample(700).ToBytes(), out var error);
        Assert.Null(error);
        Assert.Equal(("9.9.9", 700, 17, true), (header!.GameVersion, header.FrameCount, header.BestScore, header.FromSnapshot));
        Assert.Null(InputRecording.ReadHeader("LMRP"u8.ToArray(), out _));
    }

    public static TheoryData<string, byte[], string> Damaged()
    {
        var good = Sample(300).ToBytes();
        var flipped = (byte[])good.Clone();
        flipped[good.Length / 2] ^= 0x10;
        var version = (byte[])good.Clone();
        version[4] = 4;
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "not a Loopmoji recording" },
            { "another file", [.. "XXXX"u8, .. good[4..]], "not a Loopmoji recording" },
            { "an older format", version, "format 4 is not supported" },
            { "cut short", good[..(good.Length - 7)], "checksum" },
            { "cut inside the header", good[..20], "ends inside its header" },
            { "a flipped byte", flipped, "checksum" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_a_message_not_an_exception(string what, byte[] bytes, string message)
    {
        Assert.Null(InputRecording.FromBytes(bytes, out var error));
        Assert.True(error?.Contains(message, StringComparison.Ordinal), $"{what}: {error}");
    }
}
