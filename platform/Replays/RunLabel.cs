using System.Globalization;

namespace Loopmoji.Platform.Replays;

/// <summary>Which kind of run: a free one, the day's run that counts, or a practice of the day's run.</summary>
public enum RunKind : byte
{
    Free = 0,
    Daily = 1,
    Practice = 2,
}

/// <summary>
/// How a run is named wherever it is listed or shown: its score as it ended (below zero
/// too), when it began (the press of Play) and whether it was the day's run.
/// </summary>
public readonly record struct RunLabel(int Score, DateTime StartedUtc, RunKind Kind)
{
    /// <summary>The whole label, as the kept runs' list and the last runs show it.</summary>
    public string Text => Kind == RunKind.Free ? $"{Points(Score)}   {When(StartedUtc)}" : $"{Points(Score)}   {When(StartedUtc)}   {KindName(Kind)}";

    /// <summary>The label without its score, for a screen that shows the score large beside it.</summary>
    public string Caption => Kind == RunKind.Free ? When(StartedUtc) : $"{When(StartedUtc)}   {KindName(Kind)}";

    public static string Points(int score) => score is 1 or -1
        ? $"{score.ToString(CultureInfo.InvariantCulture)} point"
        : $"{score.ToString(CultureInfo.InvariantCulture)} points";

    /// <summary>The start in the player's local time.</summary>
    public static string When(DateTime startedUtc) =>
        startedUtc.ToLocalTime().ToString("d MMM yyyy  HH:mm", CultureInfo.InvariantCulture);

    public static string KindName(RunKind kind) => kind switch
    {
        RunKind.Daily => "Daily",
        RunKind.Practice => "Practice",
        _ => "",
    };
}
