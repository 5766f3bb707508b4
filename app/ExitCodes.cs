namespace Loopmoji.App;

/// <summary>What the program's exit code says; `--help` and the README list the same.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    public const int UnexpectedError = 1;

    /// <summary>A bad command line, or a recording that cannot be read.</summary>
    public const int BadInput = 2;

    /// <summary>A window was asked for where no display is.</summary>
    public const int NoWindow = 3;

    /// <summary>A replay that did not come to what was recorded.</summary>
    public const int ReplayMismatch = 4;

    public static readonly (int Code, string Meaning)[] Meanings =
    [
        (Success, "the game closed normally"),
        (UnexpectedError, "an unexpected error (the log tells it)"),
        (BadInput, "a bad command line, or a recording that cannot be read"),
        (NoWindow, "no window could be opened (no display)"),
        (ReplayMismatch, "a replay did not come to what was recorded"),
    ];
}
