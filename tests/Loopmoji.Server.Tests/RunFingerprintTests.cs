/*
 * Checks that RunFingerprint notices a change to any one of the listed parts of a recording. Parts
 * holds the editable pieces and builds a recording from them; each row of Edits changes one piece
 * and says whether the whole run's fingerprint must differ as well. The theory builds an untouched
 * and an edited recording, then compares them through the attempt's fingerprint and, where the row
 * asks for it, the whole run's.
 */
using System.Numerics;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Server.Verification;

namespace Loopmoji.Server.Tests;

public class RunFingerprintTests
{
    /// <summary>A recording's parts, every field of them set, so that any one of them can be edited.</summary>
    public sealed class Parts
    {
        public string Version = "1.2.3";
        public ulong Seed = 9;
        /// <summary>
        /// Set by default so that one row can change a byte of it and another can remove it.
        /// </summary>
        public byte[]? Snapshot = [1, 2, 3];
        /// <summary>
        /// The first input has bytes to edit at the same length; the second has an empty value, so
        /// that a row can replace it with null and show that the two are told apart.
        /// </summary>
        public List<OutsideInput> Outside = [new(3, OutsideChannel.Setting, "volume", [7, 8]), new(5, OutsideChannel.SavedFile, "player.darqu", [])];
        /// <summary>
        /// Three equal frames in an array, whose elements the rows edit in place. They edit the
        /// middle one, so a fingerprint covering just the first or last frame would be caught.
        /// </summary>
        public InputSnapshot[] Frames = [Busy(), Busy(), Busy()];

        public InputRecording Build()
        {
            // Reads the parts as they stand at the call, so an edit has to be applied before
            // building.
            var recording = new InputRecording(Version, Seed) { Snapshot = Snapshot };
            foreach (var input in Outside)
                recording.AddOutside(input);
            foreach (var frame in Frames)
                recording.Add(frame);
            return recording;
        }

        /// <summary>
        /// PointerUp stays false here, so its row switches it on while those for pointer down and
        /// held switch theirs off. Bit 3 is clear in both key masks, so flipping it adds a key:
        /// 0b101 becomes 0b1101.
        /// </summary>
        private static InputSnapshot Busy() => new()
        {
            KeysDown = 0b101,
            KeysHeld = 0b110,
            PointerDown = true,
            PointerHeld = true,
            PointerPosition = new Vector2(10, 20),
            TouchCount = 1,
            TouchPhase = TouchPhase.Moved,
            TouchPosition = new Vector2(30, 40),
            ScreenSize = new Vector2(800, 600),
        };
    }

    /// <summary>One field edited; whether the whole run's fingerprint (which leaves the outside inputs and the snapshot to the attempt's) must change too.</summary>
    public static TheoryData<string, Action<Parts>, bool> Edits() => new()
    {
        { "the game version", p => p.Version = "1.2.4", true },
        { "the seed", p => p.Seed = 10, true },
        { "a snapshot byte", p => p.Snapshot = [1, 2, 4], false },
        { "no snapshot, played from launch", p => p.Snapshot = null, false },
        { "an outside input's step", p => p.Outside[0] = p.Outside[0] with { Step = 4 }, false },
        { "an outside input's channel", p => p.Outside[0] = p.Outside[0] with { Channel = OutsideChannel.Date }, false },
        { "an outside input's key", p => p.Outside[0] = p.Outside[0] with { Key = "volumf" }, false },
        { "an outside input's value, same length", p => p.Outside[0] = p.Outside[0] with { Value = [7, 9] }, false },
        { "an outside input's value, none for an empty one", p => p.Outside[1] = p.Outside[1] with { Value = null }, false },
        { "a frame's keys down", p => p.Frames[1].KeysDown ^= 1 << 3, true },
        { "a frame's keys held", p => p.Frames[1].KeysHeld ^= 1 << 3, true },
        { "a frame's pointer down", p => p.Frames[1].PointerDown = false, true },
        { "a frame's pointer up", p => p.Frames[1].PointerUp = true, true },
        { "a frame's pointer held", p => p.Frames[1].PointerHeld = false, true },
        { "a frame's pointer x", p => p.Frames[1].PointerPosition.X += 1, true },
        { "a frame's pointer y", p => p.Frames[1].PointerPosition.Y += 1, true },
        { "a frame's touch count", p => p.Frames[1].TouchCount = 2, true },
        { "a frame's touch phase", p => p.Frames[1].TouchPhase = TouchPhase.Ended, true },
        { "a frame's touch x", p => p.Frames[1].TouchPosition.X += 1, true },
        { "a frame's touch y", p => p.Frames[1].TouchPosition.Y += 1, true },
        { "a frame's screen width", p => p.Frames[1].ScreenSize.X = 801, true },
        { "a frame's screen height", p => p.Frames[1].ScreenSize.Y = 601, true },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Any_one_field_edited_makes_another_run_that_does_not_continue_the_attempt(string field, Action<Parts> edit, bool wholeRun)
    {
        // Built from its own Parts, so the edit below cannot reach it through a shared list or
        // array.
        var original = new Parts().Build();
        var parts = new Parts();
        edit(parts);
        var edited = parts.Build();

        // The control: a separately built but equal recording must continue the attempt. Without
        // it, a Continues that always answered false would pass the next assertion.
        Assert.True(RunFingerprint.Continues(new Parts().Build(), RunFingerprint.Attempt(original)), "the unedited recording continues its own attempt");
        Assert.False(RunFingerprint.Continues(edited, RunFingerprint.Attempt(original)), $"{field} edited, the recording still continues the attempt");
        // Rows marked false make no claim about the whole run's fingerprint; they do not assert
        // that it stays the same.
        if (wholeRun)
            Assert.False(RunFingerprint.Of(edited).SequenceEqual(RunFingerprint.Of(original)), $"{field} edited, the run's fingerprint is the same");
    }
}
