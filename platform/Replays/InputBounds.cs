namespace Loopmoji.Platform.Replays;

/// <summary>
/// How large one outside input of a kind may be and how many may come: in one step, and in a
/// recording (a fixed allowance plus <see cref="PerThousandSteps"/> for every thousand steps). The
/// figures sit well above what the game produces and far below what would hurt a reader.
/// </summary>
public readonly record struct InputBound(string What, int MaxKeyLength, int MinValueBytes, int MaxValueBytes, bool MayBeEmpty, int PerStep, int PerRecording, int PerThousandSteps)
{
    /// <summary>How many of the kind a recording of <paramref name="steps"/> steps may hold.</summary>
    public long AllowedIn(long steps) => PerRecording + steps * PerThousandSteps / 1000;
}

/// <summary>The bounds of every kind of outside input, and of a recording's decoded size as a whole.</summary>
public static class InputBounds
{
    /// <summary>What a recording's outside inputs may come to, decoded, before its steps add to it.</summary>
    public const int BudgetBytes = 64 << 10;

    /// <summary>What each step adds to that budget.</summary>
    public const int BudgetBytesPerStep = 64;

    /// <summary>What one input costs against the budget besides its value: the step, the kind and the key's place.</summary>
    public const int CostPerInput = 8;

    /// <summary>A window no monitor exceeds, in pixels on each side.</summary>
    public const float MaxScreenSide = 16384;

    /// <summary>Pointer and touch positions, in pixels from the window's corner, with room for a pointer dragged off it.</summary>
    public const float MaxPointerDistance = 1 << 20;

    public const int MaxTouches = 10;

    // A game over asks for one or two placements; a completion per games-service call, and the
    // game reports each score achievement every frame, and the completions of a while come in
    // one step when the games database was slow to answer (a few seconds' worth fit a step); a
    // save file is read when a scene or a skin tile needs it (the customisation screen reads the
    // best score two or three times per tile as it builds a row of up to 26, and again at every
    // swipe to another row); a setting and the date are read at launch and at a daily run's
    // start; the time a run begins, once a run; typed text comes at most once a step, while a
    // name is typed.
    private static readonly InputBound adReady = new("advertising answers", 32, 1, 1, false, 2, 16, 20);
    private static readonly InputBound savedFile = new("save-file reads", 64, 0, 1024, true, 256, 1024, 500);
    private static readonly InputBound setting = new("setting reads", 64, 4, 4, false, 4, 16, 2);
    private static readonly InputBound completion = new("games-service completions", 4, 1, 1, false, 4096, 64, 8000);
    private static readonly InputBound date = new("date reads", 32, 4, 4, false, 2, 16, 2);
    // The window's shortcut flips full screen; dragging its edge stores its size at every frame.
    private static readonly InputBound settingChanged = new("settings changed outside play", 64, 4, 4, false, 8, 1024, 2000);
    private static readonly InputBound time = new("time reads", 32, 8, 8, false, 2, 16, 2);
    private static readonly InputBound typed = new("typed text", 0, 4, 4 + (TypedText.MaxPerStep * 4), false, 1, 64, 1000);

    public static InputBound For(OutsideChannel channel) => channel switch
    {
        OutsideChannel.AdReady => adReady,
        OutsideChannel.SavedFile => savedFile,
        OutsideChannel.Setting => setting,
        OutsideChannel.GamesCompletion => completion,
        OutsideChannel.Date => date,
        OutsideChannel.Time => time,
        OutsideChannel.Typed => typed,
        OutsideChannel.SettingChanged => settingChanged,
        _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "no such kind of outside input"),
    };

    /// <summary>The decoded bytes a recording of <paramref name="steps"/> steps may give its outside inputs.</summary>
    public static long Budget(int steps) => BudgetBytes + (long)steps * BudgetBytesPerStep;
}
