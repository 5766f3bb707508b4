/*
 * Turns the argument list into an immutable record that the rest of the program reads. Parse
 * starts from the defaults and, for each argument, replaces the record with a changed copy, so a
 * repeated option keeps its last value. The small Parse helpers check one value each and throw
 * FormatException, which Parse catches and returns as a message with no options.
 */
using System.Globalization;
using Loopmoji.Platform;

namespace Loopmoji.App;

/// <summary>The command line of the program.</summary>
public sealed record Options
{
    /// <summary>
    /// The --headless switch sets FixedStep as well; setting this property alone does not.
    /// </summary>
    public bool Headless { get; init; }

    public bool FixedStep { get; init; }

    /// <summary>
    /// Counted in logic steps. Null means no limit in a live run and the recording's own length in
    /// a replay.
    /// </summary>
    public long? Frames { get; init; }

    public ulong Seed { get; init; }

    /// <summary>
    /// Tells --seed 0 from no --seed at all, as Seed is 0 in both cases.
    /// </summary>
    public bool SeedGiven { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>
    /// Null selects the default folder; a relative path is resolved against the current directory.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// When set, the window backend is also told to keep its frame, so that it can be saved after
    /// the loop.
    /// </summary>
    public string? Screenshot { get; init; }

    public string? Report { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>
    /// Has no effect together with --replay; otherwise it takes the place of the recorder of kept
    /// runs.
    /// </summary>
    public string? Record { get; init; }

    /// <summary>
    /// Takes precedence over --seed, --record, --autoplay and --daily.
    /// </summary>
    public string? Replay { get; init; }

    public string? LeaderboardUrl { get; init; }

    /// <summary>Start straight into this day's run.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>
    /// Acted on only after all arguments have parsed, so --help beside an unknown option still
    /// gives the error.
    /// </summary>
    public bool Help { get; init; }

    public bool Version { get; init; }

    public const string Usage = """
        Usage: loopmoji [options]
          --headless          no window, no sound (implies --fixed-step)
          --fixed-step        one logic step of 1/60 s per drawn frame, whatever its real time
          --frames N          quit after N frames
          --seed N            seed the random generator
          --autoplay          a built-in player presses play, jumps and restarts
          --data-dir DIR      the folder for saves, settings and logs
          --screenshot FILE   save the last frame as PNG before quitting (window only)
          --report FILE       write a JSON summary of the run at exit
          --log-level LEVEL   debug, info (default) or error
          --record FILE       record the session (seed and every frame's input) to FILE
          --replay FILE       play a recorded session back, frame for frame
          --leaderboard-url URL  send each run's score and recording to a leaderboard server
          --daily DATE        start straight into the run of that day (YYYY-MM-DD, UTC)
          --version           show the game's version
          --help              show this text
        """;

    /// <summary>Parses the arguments; a bad one gives an error message and no options.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves the loop's own index on, so the value is not read as an option next: for
            // "--frames 600 --headless" it returns "600" with i at 1, and the loop goes on at 2.
            // Call it at most once per option.
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            // Covers Value and the Parse helpers too, so a missing value, a malformed one and an
            // unknown option end the same way, at the first bad argument.
            try
            {
                options = arg switch
                {
                    "--headless" => options with { Headless = true, FixedStep = true },
                    "--fixed-step" => options with { FixedStep = true },
                    "--frames" => options with { Frames = ParseCount(arg, Value()) },
                    "--seed" => options with { Seed = ParseSeed(Value()), SeedGiven = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--data-dir" => options with { DataDir = Value() },
                    "--screenshot" => options with { Screenshot = Value() },
                    "--report" => options with { Report = Value() },
                    "--log-level" => options with { LogLevel = ParseLevel(Value()) },
                    "--record" => options with { Record = Value() },
                    "--replay" => options with { Replay = Value() },
                    "--leaderboard-url" => options with { LeaderboardUrl = ParseUrl(Value()) },
                    "--daily" => options with { Daily = ParseDay(Value()) },
                    "--help" or "-h" => options with { Help = true },
                    "--version" => options with { Version = true },
                    _ => throw new FormatException($"unknown option {arg}"),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-5", "+5" and " 5" are refused, as are 0 and
    /// numbers beyond long.
    /// </summary>
    private static long ParseCount(string name, string value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"{name} takes a positive whole number, not \"{value}\"");

    /// <summary>
    /// Unlike ParseCount it accepts 0, and it covers the whole ulong range.
    /// </summary>
    private static ulong ParseSeed(string value) =>
        ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"--seed takes a whole number from 0 to {ulong.MaxValue}, not \"{value}\"");

    private static string ParseUrl(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? value
            : throw new FormatException($"--leaderboard-url takes an http or https address, not \"{value}\"");

    /// <summary>
    /// The exact pattern and invariant culture make the result independent of the system's locale;
    /// a month without its leading zero is refused.
    /// </summary>
    private static DateOnly ParseDay(string value) =>
        DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : throw new FormatException($"--daily takes a date as YYYY-MM-DD, not \"{value}\"");

    /// <summary>
    /// Matches by exact case: "Debug" is refused.
    /// </summary>
    private static LogLevel ParseLevel(string value) => value switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "error" => LogLevel.Error,
        _ => throw new FormatException($"--log-level takes debug, info or error, not \"{value}\""),
    };
}
