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

    /// <summary>A run file opened straight into the watch screen (window only).</summary>
    public string? Watch { get; init; }

    public string? LeaderboardUrl { get; init; }

    /// <summary>Start straight into this day's run.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>
    /// Acted on only after all arguments have parsed, so --help beside an unknown option still
    /// gives the error.
    /// </summary>
    public bool Help { get; init; }

    public bool Version { get; init; }

    /// <summary>One option: its name, the value it takes (null for a switch), its help line and what it sets.</summary>
    private sealed record Option(string Name, string? Value, string Help, Func<Options, string, Options> Apply);

    // The one list of options: parsing and the help text both read it.
    private static readonly Option[] known =
    [
        new("--headless", null, "no window, no sound (implies --fixed-step)", (o, _) => o with { Headless = true, FixedStep = true }),
        new("--fixed-step", null, "one logic step of 1/60 s per drawn frame, whatever its real time", (o, _) => o with { FixedStep = true }),
        new("--frames", "N", "quit after N logic steps (1/60 s each)", (o, v) => o with { Frames = ParseCount("--frames", v) }),
        new("--seed", "N", "seed the random generator", (o, v) => o with { Seed = ParseSeed(v), SeedGiven = true }),
        new("--autoplay", null, "a built-in player presses play, jumps and restarts", (o, _) => o with { Autoplay = true }),
        new("--data-dir", "DIR", "the folder for saves, settings and logs", (o, v) => o with { DataDir = v }),
        new("--screenshot", "FILE", "save the last frame as PNG before quitting (window only)", (o, v) => o with { Screenshot = v }),
        new("--report", "FILE", "write a JSON summary of the run at exit", (o, v) => o with { Report = v }),
        new("--log-level", "LEVEL", "debug, info (default) or error", (o, v) => o with { LogLevel = ParseLevel(v) }),
        new("--record", "FILE", "record the session (seed and every frame's input) to FILE", (o, v) => o with { Record = v }),
        new("--replay", "FILE", "play a recorded session back, frame for frame", (o, v) => o with { Replay = v }),
        new("--watch", "FILE", "open a kept run's file in the window's watch screen", (o, v) => o with { Watch = v }),
        new("--leaderboard-url", "URL", "send each run's score and recording to a leaderboard server", (o, v) => o with { LeaderboardUrl = ParseUrl(v) }),
        new("--daily", "DATE", "start straight into the run of that day (YYYY-MM-DD, UTC)", (o, v) => o with { Daily = ParseDay(v) }),
        new("--version", null, "show the game's version", (o, _) => o with { Version = true }),
        new("--help", null, "show this text", (o, _) => o with { Help = true }),
    ];

    public static string Usage { get; } = BuildUsage();

    /// <summary>The one line a bad command line gets: what is wrong and where to look.</summary>
    public static string ErrorLine(string error) => $"loopmoji: {error} (try loopmoji --help)";

    private static string BuildUsage()
    {
        var lines = new List<string> { "Usage: loopmoji [options]   (a value follows its option, as --frames 600 or --frames=600)" };
        var width = known.Max(o => Signature(o).Length) + 2;
        lines.AddRange(known.Select(o => $"  {Signature(o).PadRight(width)}{o.Help}"));
        lines.Add("");
        lines.Add("Exit codes:");
        lines.AddRange(ExitCodes.Meanings.Select(e => $"  {e.Code}  {e.Meaning}"));
        return string.Join(Environment.NewLine, lines);
    }

    private static string Signature(Option option) => option.Value is null ? option.Name : $"{option.Name} {option.Value}";

    /// <summary>Parses the arguments; a bad one gives an error message and no options.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            var name = equals < 0 ? arg : arg[..equals];
            var option = Array.Find(known, o => o.Name == (name == "-h" ? "--help" : name));
            try
            {
                if (option is null)
                    throw new FormatException($"unknown option {name}");
                string value;
                if (option.Value is null)
                {
                    if (equals >= 0)
                        throw new FormatException($"{name} takes no value");
                    value = "";
                }
                else if (equals >= 0)
                    value = arg[(equals + 1)..];
                else if (i + 1 < args.Count)
                    value = args[++i];
                else
                    throw new FormatException($"{name} needs a value, as in {Signature(option)}");
                options = option.Apply(options, value);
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
