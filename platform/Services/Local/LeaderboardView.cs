using System.Globalization;
using System.Numerics;
using Loopmoji.Platform.Services.Online;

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
    private readonly UiButton replaysButton;
    private readonly UiButton worldButton;
    private readonly UiText topHeading;
    private LeaderboardSnapshot? local;
    private string player = "";
    private string board = "";
    private bool showingWorld;

    public LeaderboardView(OverlayStyle style)
        : base("LeaderboardView")
    {
        this.style = style;
        var panel = OverlayUi.Panel(Root, style, new Vector2(1640, 980));
        OverlayUi.Text(panel, "Heading", "Leaderboard", new Vector2(0, 405), new Vector2(1200, 100), 80, style.Ink);
        topHeading = OverlayUi.Text(panel, "TopHeading", "Top 10", new Vector2(-380, 300), new Vector2(700, 60), 50, style.Primary);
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
        replaysButton = AddButton(OverlayUi.Button(panel, "Replays", "Replays", new Vector2(220, -375), new Vector2(440, 110), style.Accent, style.Paper, style, ReplaysClicked));
        worldButton = AddButton(OverlayUi.Button(panel, "World", "World", new Vector2(-380, 385), new Vector2(260, 90), style.Accent, style.Paper, style, ToggleWorld));
    }

    /// <summary>Asks a leaderboard server for a board's world top; null when there is no server.</summary>
    public Action<string, Action<BoardPage?>>? FetchWorldTop { get; set; }

    private void ToggleWorld()
    {
        showingWorld = !showingWorld;
        if (!showingWorld)
        {
            ShowTop(local?.Top.Select(e => (e.Player, e.Score)).ToList() ?? [], "Top 10", "World");
            return;
        }
        ShowTop([], "World top 10", "This device");
        notice.Text = "Asking the leaderboard server…";
        FetchWorldTop?.Invoke(board, page =>
        {
            if (!showingWorld || !IsOpen)
                return;
            notice.Text = page is null ? "The leaderboard server cannot be reached right now" : "";
            ShowTop(page?.Entries.Select(e => (e.Name, e.Score)).ToList() ?? [], "World top 10", "This device");
        });
    }

    private void ShowTop(List<(string Name, long Score)> top, string heading, string toggle)
    {
        topHeading.Text = heading;
        worldButton.GameObject.GetComponentInChildren<UiText>()!.Text = toggle;
        for (var i = 0; i < TopCount; i++)
        {
            var entry = i < top.Count ? top[i] : default;
            var present = i < top.Count;
            var colour = present && entry.Name == player ? style.Primary : style.Ink;
            topRanks[i].Text = present ? $"{i + 1}." : "";
            topNames[i].Text = present ? entry.Name : "";
            topScores[i].Text = present ? entry.Score.ToString(CultureInfo.InvariantCulture) : "";
            topRanks[i].Color = topNames[i].Color = topScores[i].Color = colour;
        }
    }

    /// <summary>Opens the list of kept runs to watch; null hides the button.</summary>
    public Action? ShowReplays { get; set; }

    private void ReplaysClicked()
    {
        Close();
        ShowReplays?.Invoke();
    }

    /// <summary>Opens with the board's state, or with a notice when the board could not be read.</summary>
    internal void Show(LeaderboardSnapshot? board, string player, string leaderboardId)
    {
        local = board;
        this.player = player;
        this.board = leaderboardId;
        showingWorld = false;
        notice.Text = board is null ? "The leaderboard cannot be read right now" : "";
        ShowTop(board?.Top.Select(e => (e.Player, e.Score)).ToList() ?? [], "Top 10", "World");
        worldButton.GameObject.ActiveSelf = FetchWorldTop is not null;
        best.Text = board?.Best is { } b ? $"{b.Score}   (rank {b.Rank})" : "No runs yet";
        replaysButton.GameObject.ActiveSelf = ShowReplays is not null;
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
