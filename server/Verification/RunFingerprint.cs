using System.Security.Cryptography;
using System.Text;
using Loopmoji.Platform.Replays;
using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Verification;

/// <summary>
/// Identifies a run by what it plays, not by its bytes: the version, the seed and every frame,
/// so compressing it again or re-encoding its frames gives the same fingerprint. The player it
/// names is left out, so taking somebody's recording and renaming it does not make it new.
/// </summary>
public static class RunFingerprint
{
    public static byte[] Of(InputRecording recording)
    {
        using var print = new Print();
        print.Writer.Write(recording.GameVersion);
        print.Writer.Write(recording.Seed);
        print.Frames(recording, recording.FrameCount);
        return print.Hash();
    }

    /// <summary>A day's attempt as far as <paramref name="recording"/> goes: what it starts from and everything it was given.</summary>
    public static DayAttempt Attempt(InputRecording recording) => new(Start(recording, recording.FrameCount, recording.Outside.Count), recording.FrameCount, recording.Outside.Count);

    /// <summary>
    /// Whether <paramref name="recording"/> plays <paramref name="attempt"/> on: the same
    /// snapshot, the attempt's frames and outside inputs first, then more. The client sends
    /// a run's recording so far with each score, so a second chance's score comes this way.
    /// </summary>
    public static bool Continues(InputRecording recording, DayAttempt attempt) =>
        recording.FrameCount >= attempt.Frames && recording.Outside.Count >= attempt.Outside
        && Start(recording, attempt.Frames, attempt.Outside).AsSpan().SequenceEqual(attempt.Print);

    private static byte[] Start(InputRecording recording, int frames, int outside)
    {
        using var print = new Print();
        var w = print.Writer;
        w.Write(recording.GameVersion);
        w.Write(recording.Seed);
        w.Write(recording.Snapshot?.Length ?? -1);
        w.Write(recording.Snapshot ?? []);
        w.Write(outside);
        for (var i = 0; i < outside; i++)
        {
            var input = recording.Outside[i];
            w.Write(input.Step);
            w.Write((byte)input.Channel);
            w.Write(input.Key);
            w.Write(input.Value?.Length ?? -1);
            w.Write(input.Value ?? []);
            print.FlushWhenFull();
        }
        print.Frames(recording, frames);
        return print.Hash();
    }

    /// <summary>SHA-256 of what is written, fed to the hash in blocks.</summary>
    private sealed class Print : IDisposable
    {
        private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private readonly MemoryStream buffer = new();

        public Print() => Writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true);

        public BinaryWriter Writer { get; }

        public void Frames(InputRecording recording, int count)
        {
            var w = Writer;
            w.Write(count);
            for (var i = 0; i < count; i++)
            {
                var input = recording[i];
                w.Write(input.KeysDown);
                w.Write(input.KeysHeld);
                w.Write((byte)((input.PointerDown ? 1 : 0) | (input.PointerUp ? 2 : 0) | (input.PointerHeld ? 4 : 0)));
                w.Write(input.PointerPosition.X);
                w.Write(input.PointerPosition.Y);
                w.Write(input.TouchCount);
                w.Write((byte)input.TouchPhase);
                w.Write(input.TouchPosition.X);
                w.Write(input.TouchPosition.Y);
                w.Write(input.ScreenSize.X);
                w.Write(input.ScreenSize.Y);
                FlushWhenFull();
            }
        }

        /// <summary>Hands what is written to the hash once it fills a block, so the buffer stays small however long the run.</summary>
        public void FlushWhenFull()
        {
            if (buffer.Length >= 1 << 16)
                Flush();
        }

        public byte[] Hash()
        {
            Flush();
            return hash.GetHashAndReset();
        }

        private void Flush()
        {
            Writer.Flush();
            hash.AppendData(buffer.GetBuffer(), 0, (int)buffer.Length);
            buffer.SetLength(0);
        }

        public void Dispose()
        {
            Writer.Dispose();
            buffer.Dispose();
            hash.Dispose();
        }
    }
}
