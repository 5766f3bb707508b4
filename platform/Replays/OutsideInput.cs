namespace Loopmoji.Platform.Replays;

/// <summary>The kinds of answer and arrival that reach a world from outside it.</summary>
public enum OutsideChannel : byte
{
    /// <summary>Whether an advertising placement (the key) is ready: one byte, 0 or 1.</summary>
    AdReady = 1,

    /// <summary>The bytes of a save file (the key is its name); none when there is no file.</summary>
    SavedFile = 2,

    /// <summary>A stored integer setting (the key), four bytes little-endian.</summary>
    Setting = 3,

    /// <summary>A games-service completion (the key: which of the game's callbacks) with its outcome, one byte.</summary>
    GamesCompletion = 4,

    /// <summary>The UTC date a choice that goes by the date was made on (the key says which): its day number, four bytes little-endian.</summary>
    Date = 5,

    /// <summary>The UTC time a moment the game names (the key) was read at: its ticks, eight bytes little-endian.</summary>
    Time = 6,

    /// <summary>Text typed into a text field during a step: the Backspace presses, four bytes little-endian, then the characters in UTF-8. Only steps that typed something have one.</summary>
    Typed = 7,

    /// <summary>A stored integer setting (the key) changed from outside the game's steps (the window's full-screen shortcut, its size): the new value, four bytes little-endian, taken before the step it is recorded at.</summary>
    SettingChanged = 8,
}

/// <summary>One answer or arrival from outside, at the step it reached the world (counted from the recording's start).</summary>
public readonly record struct OutsideInput(int Step, OutsideChannel Channel, string Key, byte[]? Value);
