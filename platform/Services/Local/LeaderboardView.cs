using System.Globalization;
using System.Numerics;

namespace Loopmoji.Platform.Services.Local;

/// <summary>The board's top ten with ranks, the player's best and its rank, and the player's last runs.</summary>
public sealed class LeaderboardView : ServiceOverlay
{
    public const int TopCount = 10;
    public const int RecentCount = 5;

    private readonly OverlayStyle style;
    private readonly UiText[] topRanks = new UiText[TopCount];
    private readonly UiText[] topNames = new UiText[TopCount];
    private readonly UiText[] topScores = new UiText[TopCount];
    private readonly UiText[] recentDates = new UiText[RecentCount];
    private readonly UiText[] recentScores = new UiText[RecentCount];
    private readonly UiText best;
    private readonly UiText notice;
    private readonly UiButton watchButton;
    private Action? watch;

    public LeaderboardView(OverlayStyle style)
        : base("LeaderboardView")
    {
        this.style = style;
        var panel = OverlayUi.Panel(Root, style, new Vector2(1640, 980));
        OverlayUi.Text(panel, "Heading", "Leaderboard", new Vector2(0, 405), new Vector2(1200, 100), 80, style.Ink);
        OverlayUi.Text(panel, "TopHeading", "Top 10", new Vector2(-380, 300), new Vector2(700, 60), 50, style.Primary);
        for (var i = 0; i < TopCount; i++)
        {
            var y = 235f - (i * 56f);
            topRanks[i] = OverlayUi.Text(panel, $"Rank{i + 1}", "", new Vector2(-680, y), new Vector2(90, 50), 38, style.Ink, TextAlign.Right);
            topNames[i] = OverlayUi.Text(panel, $"Name{i + 1}", "", new Vector2(-420, y), new Vector2(400, 50), 38, style.Ink, TextAlign.Left);
            topScores[i] = OverlayUi.Text(panel, $"Score{i + 1}", "", new Vector2(-120, y), new Vector2(180, 50), 38, style.Ink, TextAlign.Right);
        }
        OverlayUi.Text(panel, "BestHeading", "Your best", new Vector2(380, 300), new Vector2(700, 60), 50, style.Primary);
        best = OverlayUi.Text(panel, "Best", "", new Vector2(380, 230), new Vector2(700, 60), 46, style.Ink);
        OverlayUi.Text(panel, "RecentHeading", "Last runs", new Vector2(380, 120), new Vector2(700, 60), 50, style.Primary);
        for (var i = 0; i < RecentCount; i++)
        {
            var y = 55f - (i * 56f);
            recentDates[i] = OverlayUi.Text(panel, $"RecentDate{i + 1}", "", new Vector2(280, y), new Vector2(420, 50), 34, style.Ink, TextAlign.Left);
            recentScores[i] = OverlayUi.Text(panel, $"RecentScore{i + 1}", "", new Vector2(600, y), new Vector2(160, 50), 38, style.Ink, TextAlign.Right);
        }
        notice = OverlayUi.Text(panel, "Notice", "", new Vector2(0, -285), new Vector2(1400, 60), 40, style.Danger);
        AddButton(OverlayUi.Button(panel, "Close", "Close", new Vector2(-220, -375), new Vector2(360, 110), style.Primary, style.Paper, style, Close));
        watchButton = AddButton(OverlayUi.Button(panel, "Watch", "Watch best run", new Vector2(220, -375), new Vector2(440, 110), style.Accent, style.Paper, style, WatchClicked));
    }

    /// <summary>Gives what plays back the player's best recorded run, or null when there is none.</summary>
    public Func<Action?>? WatchBest { get; set; }

    private void WatchClicked()
    {
        Close();
        watch?.Invoke();
    }

    /// <summary>Opens with the board's state, or with a notice when the board could not be read.</summary>
    internal void Show(LeaderboardSnapshot? board, string player)
    {
        notice.Text = board is null ? "The leaderboard cannot be read right now" : "";
        var top = board?.Top ?? [];
        for (var i = 0; i < TopCount; i++)
        {
            var entry = i < top.Count ? top[i] : null;
            var colour = entry?.Player == player ? style.Primary : style.Ink;
            topRanks[i].Text = entry is null ? "" : $"{i + 1}.";
            topNames[i].Text = entry?.Player ?? "";
            topScores[i].Text = entry?.Score.ToString(CultureInfo.InvariantCulture) ?? "";
            topRanks[i].Color = topNames[i].Color = topScores[i].Color = colour;
        }
        best.Text = board?.Best is { } b ? $"{b.Score}   (rank {b.Rank})" : "No runs yet";
        watch = WatchBest?.Invoke();
        watchButton.GameObject.ActiveSelf = watch is not null;
        var recent = board?.Recent ?? [];
        for (var i = 0; i < RecentCount; i++)
        {
            var entry = i < recent.Count ? recent[i] : null;
            recentDates[i].Text = entry?.PostedAt.ToLocalTime().ToString("d MMM  HH:mm", CultureInfo.InvariantCulture) ?? "";
            recentScores[i].Text = entry?.Score.ToString(CultureInfo.InvariantCulture) ?? "";
        }
        Open();
    }
}

/// <summary>What the leaderboard view shows, read from the store when it opens.</summary>
internal sealed record LeaderboardSnapshot(List<ScoreEntry> Top, (long Score, long Rank)? Best, List<ScoreEntry> Recent);
