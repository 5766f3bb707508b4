using System.IO.Compression;
using System.Text;

namespace Loopmoji.Server.Verification;

/// <summary>
/// The first fields of a recording (magic, format, then compressed: version, seed, frame
/// count), read without unpacking the frames, so an oversized run is refused before it
/// takes memory or simulation time.
/// </summary>
public static class RecordingHeader
{
    private const int MaxVersionBytes = 64;

    public static bool TryRead(byte[] bytes, out string gameVersion, out int frameCount)
    {
        gameVersion = "";
        frameCount = 0;
        if (bytes.Length < 5 || !bytes.AsSpan(0, 4).SequenceEqual("LMRP"u8) || bytes[4] != 1)
            return false;
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(bytes, 5, bytes.Length - 5), CompressionMode.Decompress);
            using var reader = new BinaryReader(brotli, Encoding.UTF8);
            var length = reader.Read7BitEncodedInt();
            if (length is < 0 or > MaxVersionBytes)
                return false;
            gameVersion = Encoding.UTF8.GetString(reader.ReadBytes(length));
            reader.ReadUInt64();
            frameCount = reader.ReadInt32();
            return frameCount >= 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            return false;
        }
    }
}
