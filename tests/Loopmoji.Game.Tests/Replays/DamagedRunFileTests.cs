/*
 * Feeds spoiled run files to the loader and to the headless replay. The bytes come from a recorded
 * run in the shared fixture, are changed in one chosen way and written to a temporary folder. Each
 * damaged file must make the runner return 2, and where the loader is asked directly, it must give
 * null and a message saying why. An intact file returning 0 is the control.
 */
using System.Buffers.Binary;
using Loopmoji.App;

namespace Loopmoji.Game.Tests.Replays;

public class DamagedRunFileTests(RecordedRuns session) : IClassFixture<RecordedRuns>
{
    /// <summary>
    /// Each row pairs a kind of damage, which Damage switches on, with a piece of the message the
    /// loader must give.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "truncated", "checksum" },
        { "one byte flipped", "checksum" },
        { "another format", "format 9 is not supported" },
        { "another game version", "recorded by Loopmoji 0.0.1" },
    };

    private static byte[] Damage(byte[] good, string how)
    {
        // The fixture's bytes serve the other tests too, so the damage is done to a copy.
        var bytes = (byte[])good.Clone();
        switch (how)
        {
            case "truncated":
                // Keeps the first two thirds: 300 bytes would become 200.
                return bytes[..(bytes.Length * 2 / 3)];
            case "one byte flipped":
                bytes[bytes.Length - 40] ^= 0x01;
                return bytes;
            case "another format":
                // Byte 4 holds the format number. It lies before the checksum and outside the
                // bytes the checksum covers, so the refusal can only be about the format.
                bytes[4] = 9;
                return bytes;
            default:
                // The version string right after the checksum, same length, checksum made good again.
                "0.0.1"u8.CopyTo(bytes.AsSpan(14));
                // The checksum fills bytes 5 to 12, little-endian, and covers everything from byte
                // 13 on. Without this step the changed version would be refused as a bad checksum
                // and the version check would never be reached.
                BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(5), System.IO.Hashing.XxHash64.HashToUInt64(bytes.AsSpan(13)));
                return bytes;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_run_file_is_refused_with_a_clear_message_and_exit_code_2(string how, string message)
    {
        var dir = Directory.CreateTempSubdirectory("loopmoji-damaged-").FullName;
        try
        {
            var file = Path.Combine(dir, "run.lmr");
            File.WriteAllBytes(file, Damage(session.Runs[0], how));

            Assert.Null(App.Replays.Load(file, out var problem));
            Assert.Contains(message, problem);
            Assert.Equal(2, GameRunner.Run(new Options { Headless = true, Replay = file, DataDir = dir }));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_recording_that_would_decode_to_gigabytes_is_refused_by_the_replay_as_by_the_server()
    {
        var dir = Directory.CreateTempSubdirectory("loopmoji-bomb-").FullName;
        try
        {
            var file = Path.Combine(dir, "run.lmr");
            // The last argument, 1 << 16, is the 65536 bytes that the message below must name.
            File.WriteAllBytes(file, TestSupport.HostileRecordings.Bomb(GameVersion.Current, 163_840, 1 << 16));

            Assert.Null(App.Replays.Load(file, out var problem));
            Assert.Contains($"{Platform.Replays.RecordingFile.OutOfBounds}: one of its save-file reads holds 65536 bytes", problem);
            Assert.Equal(2, GameRunner.Run(new Options { Headless = true, Replay = file, DataDir = dir }));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_run_whose_snapshot_an_older_game_wrote_is_refused_with_exit_code_2()
    {
        var dir = Directory.CreateTempSubdirectory("loopmoji-old-snapshot-").FullName;
        try
        {
            var recording = Platform.Replays.InputRecording.FromBytes(session.Runs[0], out _)!;
            // XOR with 0xFF changes the byte whatever its value. The recording is then written out
            // anew with ToBytes instead of being patched in the file, so the snapshot is what
            // differs.
            recording.Snapshot![0] ^= 0xFF;
            var file = Path.Combine(dir, "run.lmr");
            File.WriteAllBytes(file, recording.ToBytes());

            Assert.Equal(2, GameRunner.Run(new Options { Headless = true, Replay = file, DataDir = dir }));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_undamaged_file_replays_and_matches()
    {
        var dir = Directory.CreateTempSubdirectory("loopmoji-intact-").FullName;
        try
        {
            var file = Path.Combine(dir, "run.lmr");
            File.WriteAllBytes(file, session.Runs[0]);
            // Exit code 0 here shows that the 2 in the other tests comes from the damage, not from
            // the way the runner is called.
            Assert.Equal(0, GameRunner.Run(new Options { Headless = true, Replay = file, DataDir = dir }));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
