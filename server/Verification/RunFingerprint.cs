using System.Security.Cryptography;
using System.Text;
using Loopmoji.Platform.Replays;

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
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true);
        w.Write(recording.GameVersion);
        w.Write(recording.Seed);
        w.Write(recording.FrameCount);
        for (var i = 0; i < recording.FrameCount; i++)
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
            if (buffer.Length >= 1 << 16)
                Flush(hash, buffer);
        }
        w.Flush();
        Flush(hash, buffer);
        return hash.GetHashAndReset();
    }

    private static void Flush(IncrementalHash hash, MemoryStream buffer)
    {
        hash.AppendData(buffer.GetBuffer(), 0, (int)buffer.Length);
        buffer.SetLength(0);
    }
}
