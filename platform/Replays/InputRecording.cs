using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Loopmoji.Platform.Replays;

/// <summary>
/// A session as data: the seed, the game's version, and per logic step its input snapshot
/// (with the window's size, on which the UI's place depends); every step is the same fixed time. Frames are delta-encoded (a mask of what changed, then only that) and the
/// whole is Brotli-compressed, so an hour of play is a few kilobytes. A recording may name the
/// player it was made for, so a leaderboard server can refuse it under anybody else's name;
/// files of format 3, which name nobody, are still read.
/// </summary>
public sealed class InputRecording
{
    private static ReadOnlySpan<byte> Magic => "LMRP"u8;
    private const byte FormatVersion = 4;
    private const byte FormatWithoutPlayer = 3;
    private const int MaxFrames = 50_000_000;
    private const int MaxVersionBytes = 64;

    private readonly List<InputSnapshot> frames = [];

    public InputRecording(string gameVersion, ulong seed)
    {
        GameVersion = gameVersion;
        Seed = seed;
    }

    public string GameVersion { get; }

    public ulong Seed { get; }

    /// <summary>The leaderboard player the run was made for; null when the game had no token at its start.</summary>
    public long? PlayerId { get; init; }

    public int FrameCount => frames.Count;

    public InputSnapshot this[int frame] => frames[frame];

    public void Add(in InputSnapshot input) => frames.Add(input);

    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        output.Write(Magic);
        output.WriteByte(FormatVersion);
        using (var brotli = new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8))
        {
            w.Write(GameVersion);
            w.Write(Seed);
            w.Write(PlayerId ?? 0);
            w.Write(frames.Count);
            var previous = default(InputSnapshot);
            foreach (var frame in frames)
            {
                FrameCodec.Write(w, previous, frame);
                previous = frame;
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// The header alone, read without unpacking the frames, so an oversized or foreign
    /// recording can be refused before it takes memory or time.
    /// </summary>
    public static bool TryReadHeader(byte[] bytes, out RecordingHeader header)
    {
        header = default;
        if (bytes.Length < 5 || !bytes.AsSpan(0, 4).SequenceEqual(Magic) || bytes[4] is not (FormatVersion or FormatWithoutPlayer))
            return false;
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(bytes, 5, bytes.Length - 5), CompressionMode.Decompress);
            using var r = new BinaryReader(brotli, Encoding.UTF8);
            if (r.Read7BitEncodedInt() is var length && length is < 0 or > MaxVersionBytes)
                return false;
            var gameVersion = Encoding.UTF8.GetString(r.ReadBytes(length));
            var seed = r.ReadUInt64();
            var playerId = ReadPlayerId(r, bytes[4]);
            var frameCount = r.ReadInt32();
            header = new RecordingHeader(gameVersion, seed, playerId, frameCount);
            return frameCount is >= 0 and <= MaxFrames;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Reads a recording; a damaged or foreign file gives an error message and no recording.</summary>
    public static InputRecording? FromBytes(byte[] bytes, out string? error)
    {
        error = null;
        if (bytes.Length < 5 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            error = "not a Loopmoji recording";
            return null;
        }
        if (bytes[4] is not (FormatVersion or FormatWithoutPlayer))
        {
            error = $"recording format {bytes[4]} is not supported";
            return null;
        }
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(bytes, 5, bytes.Length - 5), CompressionMode.Decompress);
            using var r = new BinaryReader(brotli, Encoding.UTF8);
            var recording = new InputRecording(r.ReadString(), r.ReadUInt64()) { PlayerId = ReadPlayerId(r, bytes[4]) };
            var count = r.ReadInt32();
            if (count is < 0 or > MaxFrames)
                throw new InvalidDataException($"frame count {count}");
            var previous = default(InputSnapshot);
            for (var i = 0; i < count; i++)
            {
                previous = FrameCodec.Read(r, previous);
                recording.frames.Add(previous);
            }
            return recording;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            error = $"damaged recording ({e.Message})";
            return null;
        }
    }

    private static long? ReadPlayerId(BinaryReader r, byte format) =>
        format == FormatWithoutPlayer ? null : r.ReadInt64() is var id and not 0 ? id : null;

    /// <summary>One frame against the one before: a mask byte, then the fields that changed.</summary>
    private static class FrameCodec
    {
        private const byte Keys = 2;
        private const byte Buttons = 4;
        private const byte Pointer = 8;
        private const byte Touch = 16;
        private const byte TouchAt = 32;
        private const byte Screen = 64;

        public static void Write(BinaryWriter w, in InputSnapshot a, in InputSnapshot b)
        {
            byte mask = 0;
            if (a.KeysDown != b.KeysDown || a.KeysHeld != b.KeysHeld)
                mask |= Keys;
            if (a.PointerDown != b.PointerDown || a.PointerUp != b.PointerUp || a.PointerHeld != b.PointerHeld)
                mask |= Buttons;
            if (a.PointerPosition != b.PointerPosition)
                mask |= Pointer;
            if (a.TouchCount != b.TouchCount || a.TouchPhase != b.TouchPhase)
                mask |= Touch;
            if (a.TouchPosition != b.TouchPosition)
                mask |= TouchAt;
            if (a.ScreenSize != b.ScreenSize)
                mask |= Screen;
            w.Write(mask);
            if ((mask & Keys) != 0)
            {
                w.Write(b.KeysDown);
                w.Write(b.KeysHeld);
            }
            if ((mask & Buttons) != 0)
                w.Write((byte)((b.PointerDown ? 1 : 0) | (b.PointerUp ? 2 : 0) | (b.PointerHeld ? 4 : 0)));
            if ((mask & Pointer) != 0)
                WriteVector(w, b.PointerPosition);
            if ((mask & Touch) != 0)
            {
                w.Write(b.TouchCount);
                w.Write((byte)b.TouchPhase);
            }
            if ((mask & TouchAt) != 0)
                WriteVector(w, b.TouchPosition);
            if ((mask & Screen) != 0)
                WriteVector(w, b.ScreenSize);
        }

        public static InputSnapshot Read(BinaryReader r, in InputSnapshot before)
        {
            var input = before;
            var mask = r.ReadByte();
            if ((mask & ~(Keys | Buttons | Pointer | Touch | TouchAt | Screen)) != 0)
                throw new InvalidDataException($"frame mask {mask:x2}");
            if ((mask & Keys) != 0)
            {
                input.KeysDown = r.ReadUInt32();
                input.KeysHeld = r.ReadUInt32();
            }
            if ((mask & Buttons) != 0)
            {
                var bits = r.ReadByte();
                input.PointerDown = (bits & 1) != 0;
                input.PointerUp = (bits & 2) != 0;
                input.PointerHeld = (bits & 4) != 0;
            }
            if ((mask & Pointer) != 0)
                input.PointerPosition = ReadVector(r);
            if ((mask & Touch) != 0)
            {
                input.TouchCount = r.ReadInt32();
                input.TouchPhase = (TouchPhase)r.ReadByte();
            }
            if ((mask & TouchAt) != 0)
                input.TouchPosition = ReadVector(r);
            if ((mask & Screen) != 0)
                input.ScreenSize = ReadVector(r);
            return input;
        }

        private static void WriteVector(BinaryWriter w, Vector2 v)
        {
            w.Write(v.X);
            w.Write(v.Y);
        }

        private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());
    }
}

/// <summary>What a recording says of itself before its frames.</summary>
public readonly record struct RecordingHeader(string GameVersion, ulong Seed, long? PlayerId, int FrameCount);
