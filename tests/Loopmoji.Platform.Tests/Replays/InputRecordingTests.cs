/*
 * Checks that recordings survive being turned into bytes and back, that RecordingWriter streams
 * the same bytes, and that unreadable or excessive files are refused with a message. Sample builds
 * long, varied recordings for the round trips, and Damaged breaks the bytes of one. Steps, Copies
 * and Save build ten-step recordings that sit at a bound, pass it, or hold outside inputs in an
 * impossible place. Random data comes from a fixed seed, so each run sees the same recordings.
 */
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
        // Step 0 lies before the first recorded step, and the null value must come back as null
        // and not as an empty array.
        recording.AddOutside(new OutsideInput(0, OutsideChannel.SavedFile, "player.darqu", null));
        var input = default(InputSnapshot);
        for (var i = 0; i < frames; i++)
        {
            // The input changes on about one step in ten and is repeated otherwise, so the
            // recording holds runs of equal steps as well as changes.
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
            // The step counts the inputs added so far. With 8000 frames this picks 1, 3599, 3600,
            // 3601, 7199, 7200 and 7201, and two outside inputs share each step so that their
            // order is tested too.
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
        // A record's generated equality does not look inside collections, so both are emptied on
        // each side here and compared by content below.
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
            // After the Add above, i + 1 steps are written, so outside inputs up to that step are
            // due. The one for step 0 thus follows the first step here, though Sample added it
            // before, and the bytes must still agree.
            while (next < sample.Outside.Count && sample.Outside[next].Step <= i + 1)
                writer.AddOutside(sample.Outside[next++]);
            // At this point 4001 steps are in, one full chunk of 3600 and 401 steps of the next.
            // Taking the bytes must include the unfinished chunk and leave the writer able to go
            // on.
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
        // The best score is 17, the larger of Sample's 4 and 17, and FromSnapshot is true because
        // Sample sets a snapshot.
        Assert.Equal(("9.9.9", 700, 17, true), (header!.GameVersion, header.FrameCount, header.BestScore, header.FromSnapshot));
        // Four bytes are too short for a header, and the result is null instead of an exception.
        Assert.Null(InputRecording.ReadHeader("LMRP"u8.ToArray(), out _));
    }

    public static TheoryData<string, byte[], string> Damaged()
    {
        var good = Sample(300).ToBytes();
        var flipped = (byte[])good.Clone();
        // One changed bit in the middle keeps the length and the start intact, which leaves the
        // checksum to notice it.
        flipped[good.Length / 2] ^= 0x10;
        var version = (byte[])good.Clone();
        // The byte after the first four holds the format version. This change spoils the checksum
        // as well, so the row also requires the version to be reported first.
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
        // The row's name and the error actually given go into the failure text, since the expected
        // part alone would not show what went wrong.
        Assert.True(error?.Contains(message, StringComparison.Ordinal), $"{what}: {error}");
    }

    /// <summary>Ten steps of nothing, the window's size set in the first, then the inputs <paramref name="add"/> gives.</summary>
    private static byte[] Steps(Action<InputRecording> add, Vector2? screen = null, int touches = 0)
    {
        // Ten steps are the span that the "first 10 steps" bounds below are worked out for, so
        // changing their number changes which rows pass.
        var recording = new InputRecording("9.9.9", 1);
        recording.Add(new InputSnapshot { ScreenSize = screen ?? new Vector2(1920, 1080), TouchCount = touches });
        for (var i = 1; i < 10; i++)
            recording.Add(default);
        add(recording);
        return recording.ToBytes();
    }

    /// <summary>
    /// Returns an action, so it can be handed to Steps directly or run inside a larger one. The
    /// index passed to the input lets a row spread its copies over several steps.
    /// </summary>
    private static Action<InputRecording> Copies(int count, Func<int, OutsideInput> input) => r =>
    {
        for (var i = 0; i < count; i++)
            r.AddOutside(input(i));
    };

    private static OutsideInput Save(int step, int bytes) => new(step, OutsideChannel.SavedFile, "player.darqu", new byte[bytes]);

    /// <summary>
    /// A null bound means the recording must read; otherwise the text must appear in the error.
    /// Rows are placed to break one bound alone: 17 answers at 1 + i / 2 put at most two in a step,
    /// and 62 saves at 1 + i / 7 put at most seven in a step but total 63,488 bytes. NaN needs its
    /// own row because it compares false with any limit.
    /// </summary>
    public static TheoryData<string, byte[], string?> Bounded() => new()
    {
        { "every kind at its largest and most frequent", Steps(r =>
            {
                // The final (r) runs the action Copies returned; without it nothing would be
                // added. These counts and sizes, the 16384 window and the ten touches must all be
                // accepted, so a tighter limit fails this row.
                Copies(16, _ => new OutsideInput(1, OutsideChannel.GamesCompletion, "9999", [1]))(r);
                r.AddOutside(Save(2, 1024));
                Copies(2, _ => new OutsideInput(3, OutsideChannel.AdReady, new string('v', 32), [0]))(r);
                Copies(4, _ => new OutsideInput(4, OutsideChannel.Setting, new string('s', 64), [1, 2, 3, 4]))(r);
            }, new Vector2(16384, 16384), 10), null },
        { "a save file of 1025 bytes", Steps(r => r.AddOutside(Save(1, 1025))), "holds 1025 bytes" },
        { "257 save-file reads in a step", Steps(Copies(257, _ => Save(1, 10))), "more than 256 save-file reads in step 1" },
        { "145 games-service completions in ten steps", Steps(Copies(145, _ => new OutsideInput(10, OutsideChannel.GamesCompletion, "0", [1]))), "more than 144 games-service completions in its first 10 steps" },
        { "a setting of 8 bytes", Steps(r => r.AddOutside(new OutsideInput(1, OutsideChannel.Setting, "gameOpenCounter", new byte[8]))), "holds 8 bytes" },
        { "a date that is nothing", Steps(r => r.AddOutside(new OutsideInput(1, OutsideChannel.Date, "daily", null))), "holds nothing" },
        { "17 advertising answers in ten steps", Steps(Copies(17, i => new OutsideInput(1 + i / 2, OutsideChannel.AdReady, "video", [1]))), "more than 16 advertising answers in its first 10 steps" },
        { "a setting's key of 65 letters", Steps(r => r.AddOutside(new OutsideInput(1, OutsideChannel.Setting, new string('k', 65), new byte[4]))), "a key of 65 characters" },
        { "a key of 300 bytes", Steps(r => r.AddOutside(new OutsideInput(1, OutsideChannel.Setting, new string('k', 300), new byte[4]))), "key of 300 bytes" },
        { "save files of 1 KB past what ten steps pay for", Steps(Copies(62, i => Save(1 + i / 7, 1024))), "bytes in its first 10 steps" },
        { "a window wider than any monitor", Steps(_ => { }, new Vector2(16385, 1080)), "window size" },
        { "a window of no width at all", Steps(_ => { }, new Vector2(float.NaN, 1080)), "window size" },
        { "eleven touches", Steps(_ => { }, touches: 11), "11 touches" },
    };

    [Theory]
    [MemberData(nameof(Bounded))]
    public void A_recording_past_a_bound_is_refused_with_the_bound_it_broke_and_one_within_reads(string what, byte[] bytes, string? bound)
    {
        var recording = InputRecording.FromBytes(bytes, out var error);
        var header = InputRecording.Check(bytes, out var checkError);

        // Check must agree with FromBytes on every row, including the one where both errors are
        // null.
        Assert.Equal(error, checkError);
        if (bound is null)
        {
            Assert.True(recording is not null && header is not null, $"{what}: {error}");
            return;
        }
        // This tells a broken bound from plain damage, and the text below then pins down which
        // bound it was.
        Assert.True(InputRecording.IsOutOfBounds(error), $"{what}: {error}");
        Assert.Contains(bound, error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_outside_input_after_the_steps_decoded_or_before_the_one_before_it_is_damage()
    {
        // Steps records ten steps, so step 11 is one past the last.
        var late = Steps(r => r.AddOutside(Save(11, 10)));
        var backwards = Steps(r =>
        {
            // Both steps lie within the ten, so only their falling order is wrong.
            r.AddOutside(Save(5, 10));
            r.AddOutside(Save(4, 10));
        });

        foreach (var bytes in new[] { late, backwards })
        {
            Assert.Null(InputRecording.FromBytes(bytes, out var error));
            // The expected text stops before the step number, which differs between the two
            // recordings.
            Assert.Contains("damaged recording (an outside input at step", error, StringComparison.Ordinal);
        }
    }
}
