/*
 * Packs a run of input snapshots by storing each step as its difference from the step before.
 * Write compares the two snapshots group by group, sets a mask bit for each group that differs,
 * then writes those groups whole; Read copies the previous snapshot and overwrites the groups the
 * mask names. Nothing but the mask describes the layout, so both methods must take the groups in
 * the same order, and steps decode only in sequence from the snapshot the writer began with.
 */
using System.Numerics;

namespace Loopmoji.Platform.Replays;

/// <summary>One step's input against the one before: a mask byte, then the fields that changed.</summary>
internal static class FrameCodec
{
    /// <summary>
    /// Mask bits, one for each group of fields stored together. They are part of the saved format:
    /// changing a value makes existing recordings read wrongly.
    /// </summary>
    private const byte Keys = 2;
    private const byte Buttons = 4;
    private const byte Pointer = 8;
    private const byte Touch = 16;
    private const byte TouchAt = 32;
    private const byte Screen = 64;

    /// <summary>
    /// Example: the pointer is pressed and moves while all else stays. The mask is 4 | 8 = 12, then
    /// one byte 1 | 4 = 5 for down and held, then two floats: 10 bytes. An unchanged step is the
    /// single byte 0.
    /// </summary>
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
        // A bit outside the six groups would announce data of unknown length, and every later read
        // would be misaligned.
        if ((mask & ~(Keys | Buttons | Pointer | Touch | TouchAt | Screen)) != 0)
            throw new InvalidDataException($"step mask {mask:x2}");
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
            input.PointerPosition = ReadVector(r, InputBounds.MaxPointerDistance, "pointer position");
        if ((mask & Touch) != 0)
        {
            input.TouchCount = r.ReadInt32();
            if (input.TouchCount is < 0 or > InputBounds.MaxTouches)
                throw new RecordingOutOfBoundsException($"{input.TouchCount} touches in a step; at most {InputBounds.MaxTouches}");
            var phase = r.ReadByte();
            input.TouchPhase = phase <= (byte)TouchPhase.Canceled ? (TouchPhase)phase : throw new InvalidDataException($"touch phase {phase}");
        }
        if ((mask & TouchAt) != 0)
            input.TouchPosition = ReadVector(r, InputBounds.MaxPointerDistance, "touch position");
        if ((mask & Screen) != 0)
        {
            input.ScreenSize = ReadVector(r, InputBounds.MaxScreenSide, "window size");
            // ReadVector limits magnitude only, so negative sides are refused here; zero passes.
            if (input.ScreenSize.X < 0 || input.ScreenSize.Y < 0)
                throw new RecordingOutOfBoundsException($"a window of {input.ScreenSize.X} × {input.ScreenSize.Y} pixels");
        }
        return input;
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader r, float bound, string what)
    {
        var v = new Vector2(r.ReadSingle(), r.ReadSingle());
        // Negating the whole test also refuses NaN, for which every comparison is false.
        if (!(Math.Abs(v.X) <= bound && Math.Abs(v.Y) <= bound))
            throw new RecordingOutOfBoundsException($"a {what} of ({v.X}, {v.Y}); at most {bound} pixels each way");
        return v;
    }
}
