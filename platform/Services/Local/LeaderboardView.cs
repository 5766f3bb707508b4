using System.Globalization;
using System.Numerics;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// The board's top ten with ranks, the player's best and its rank, and the player's last
/// runs, on two tabs: the leaderboard of all time and today's board (UTC). With a server,
/// each tab switches between this device and the world.
/// </summary>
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
    private readonly UiButton watchBestButton;
    private readonly UiText topHeading;
    private readonly UiButton[] tabButtons = new UiButton[2];
    private LeaderboardTab[] tabs = [];
    private int selected;
    private string player = "";
    private bool showingWorld;
    private int asking;

    public LeaderboardView(OverlayStyle style)
        : base("LeaderboardView")
    {
        this.style = style;
        var panel = OverlayUi.Panel(Root, style, new Vector2(1640, 980));
        OverlayUi.Text(panel, "Heading", "Leaderboard", new Vector2(-400, 405), new Vector2(760, 100), 80, style.Ink);
        topHeading = OverlayUi.Text(panel, "TopHeading", "Top 10", new Vector2(-380, 300), new Vector2(700, 60), 50, style.PrimaryText);
        for (var i = 0; i < TopCount; i++)
        {
            var y = 245f - (i * 53f);
            topRanks[i] = OverlayUi.Text(panel, $"Rank{i + 1}", "", new Vector2(-680, y), new Vector2(90, 50), 38, style.Ink, TextAlign.Right);
            topNames[i] = OverlayUi.Text(panel, $"Name{i + 1}", "", new Vector2(-420, y), new Vector2(400, 50), 38, style.Ink, TextAlign.Left);
            topScores[i] = OverlayUi.Text(panel, $"Score{i + 1}", "", new Vector2(-120, y), new Vector2(180, 50), 38, style.Ink, TextAlign.Right);
        }
        OverlayUi.Text(panel, "BestHeading", "Your best", new Vector2(380, 300), new Vector2(700, 60), 50, style.PrimaryText);
        best = OverlayUi.Text(panel, "Best", "", new Vector2(380, 230), new Vector2(700, 60), 46, style.Ink);
        OverlayUi.Text(panel, "RecentHeading", "Last runs", new Vector2(380, 120), new Vector2(700, 60), 50, style.PrimaryText);
        for (var i = 0; i < RecentCount; i++)
        {
            var y = 55f - (i * 56f);
            recentDates[i] = OverlayUi.Text(panel, $"RecentDate{i + 1}", "", new Vector2(260, y), new Vector2(500, 50), 30, style.Ink, TextAlign.Left);
            recentScores[i] = OverlayUi.Text(panel, $"RecentScore{i + 1}", "", new Vector2(600, y), new Vector2(160, 50), 38, style.Ink, TextAlign.Right);
        }
        notice = OverlayUi.Text(panel, "Notice", "", new Vector2(0, -278), new Vector2(1400, 40), 34, style.DangerText);
        AddButton(OverlayUi.Button(panel, "Close", "Close", new Vector2(-220, -350), new Vector2(360, 100), style.Primary, style.Paper, style, Close));
        replaysButton = AddButton(OverlayUi.Button(panel, "Replays", "Replays", new Vector2(220, -350), new Vector2(440, 100), style.Accent, style.Paper, style, ReplaysClicked));
        worldButton = AddButton(OverlayUi.Button(panel, "World", "World", new Vector2(-60, 300), new Vector2(240, 76), style.Accent, style.Paper, style, ToggleWorld));
        watchBestButton = AddButton(OverlayUi.Button(panel, "WatchBest", "Watch best", new Vector2(-590, -350), new Vector2(300, 100), style.Gold, style.Ink, style, WatchBest));
        tabButtons[0] = AddButton(OverlayUi.Button(panel, "AllTimeTab", "All time", new Vector2(250, 386), new Vector2(300, 90), style.Sky, style.Ink, style, () => Select(0)));
        tabButtons[1] = AddButton(OverlayUi.Button(panel, "TodayTab", "Today", new Vector2(580, 386), new Vector2(300, 90), style.Sky, style.Ink, style, () => Select(1)));
    }

    /// <summary>
    /// Where the server's answers to this view come: the view holds the game still, so the
    /// world's dispatcher would hand them over only after it closed.
    /// </summary>
    public MainThreadDispatcher Answers { get; } = new();

    /// <summary>Asks a leaderboard server for a board's world top, answering through <see cref="Answers"/>; null when there is no server.</summary>
    public Action<string, Action<BoardPage?>>? FetchWorldTop { get; set; }

    /// <summary>Asks a leaderboard server for a board's best verified run (a whole board's or a day's), answering through <see cref="Answers"/>; null when there is no server.</summary>
    public Action<string, Action<DayBestRun?>>? FetchWorldBestRun { get; set; }

    /// <summary>Plays a run's recording in the watch screen, named as given; gives why it cannot be played. Null: no watch here.</summary>
    public Func<byte[], string, string?>? WatchRun { get; set; }

    /// <summary>Asks a leaderboard server for this device's place on a board, answering through <see cref="Answers"/>; null when there is no server.</summary>
    public Action<string, Action<PlayerStanding?>>? FetchWorldStanding { get; set; }

    /// <summary>The board of the tab on show.</summary>
    private string Board => tabs.Length > 0 ? tabs[selected].Board : "";

    private void Select(int tab)
    {
        selected = tab;
        showingWorld = false;
        for (var i = 0; i < tabButtons.Length; i++)
        {
            var face = i == selected ? style.Primary : style.Sky;
            tabButtons[i].GetComponent<UiImage>()!.Color = face;
            tabButtons[i].GameObject.GetComponentInChildren<UiText>()!.Color = OverlayUi.LabelOn(face, style.Paper, style);
        }
        ShowLocal();
    }

    private void ShowLocal()
    {
        var local = tabs[selected].Local;
        notice.Text = local is null ? "The leaderboard cannot be read right now" : "";
        ShowTop(local?.Top.Select(e => (e.Player, e.Score)).ToList() ?? [], "Top 10", "World");
        best.Text = local?.Best is { } b ? $"{b.Score}   (rank {b.Rank})" : "No runs yet";
        if (RecentRuns is { } kept)
        {
            ShowRecent(kept(selected == 1));
            return;
        }
        var recent = local?.Recent ?? [];
        for (var i = 0; i < RecentCount; i++)
        {
            var entry = i < recent.Count ? recent[i] : null;
            recentDates[i].Text = entry?.PostedAt.ToLocalTime().ToString("d MMM yyyy  HH:mm", CultureInfo.InvariantCulture) ?? "";
            recentScores[i].Text = entry?.Score.ToString(CultureInfo.InvariantCulture) ?? "";
        }
    }

    /// <summary>The kept runs, labelled as the replays list labels them: when each began and its kind, then its score.</summary>
    private void ShowRecent(IReadOnlyList<RunLabel> runs)
    {
        for (var i = 0; i < RecentCount; i++)
        {
            var present = i < runs.Count;
            recentDates[i].Text = present ? runs[i].Caption : "";
            recentScores[i].Text = present ? runs[i].Score.ToString(CultureInfo.InvariantCulture) : "";
        }
    }

    /// <summary>The player's last runs, latest first (true: the day's runs only); null shows the last scores the board holds.</summary>
    public Func<bool, IReadOnlyList<RunLabel>>? RecentRuns { get; set; }

    private void ToggleWorld()
    {
        showingWorld = !showingWorld;
        var request = ++asking;
        if (!showingWorld)
        {
            ShowLocal();
            return;
        }
        ShowTop([], "World top 10", "This device");
        notice.Text = "Asking the leaderboard server...";
        // An answer counts only for the request still on show: not after a switch of tab or back to this device.
        bool Current() => IsOpen && showingWorld && request == asking;
        FetchWorldTop?.Invoke(Board, page =>
        {
            if (!Current())
                return;
            notice.Text = page is null ? "The leaderboard server cannot be reached right now" : "";
            ShowTop(page?.Entries.Select(e => (e.Name, e.Score)).ToList() ?? [], "World top 10", "This device");
        });
        if (FetchWorldStanding is null)
            return;
        best.Text = "";
        FetchWorldStanding(Board, standing =>
        {
            if (Current())
                best.Text = standing?.Me is { } me ? $"{me.Score}   (rank {me.Rank})" : "No runs on the server yet";
        });
    }

    /// <summary>The world's best run of the board on show, watched once it comes; the view closes for it, or tells why it cannot be played.</summary>
    private void WatchBest()
    {
        var request = ++asking;
        var board = Board;
        notice.Text = "Asking the leaderboard server for the best run...";
        FetchWorldBestRun?.Invoke(board, best =>
        {
            if (!IsOpen || !showingWorld || request != asking)
                return;
            if (best is null)
            {
                notice.Text = "No verified run on this board yet, or the server cannot be reached";
                return;
            }
            var source = $"the world's best run of {board} ({best.Entry.Name}, {best.Entry.Score})";
            byte[] bytes;
            try
            {
                bytes = Convert.FromBase64String(best.Recording);
            }
            catch (FormatException)
            {
                notice.Text = $"The server sent {source} damaged";
                return;
            }
            if (WatchRun?.Invoke(bytes, source) is { } problem)
                notice.Text = problem;
            else
                Close();
        });
    }

    private void ShowTop(List<(string Name, long Score)> top, string heading, string toggle)
    {
        topHeading.Text = heading;
        worldButton.GameObject.GetComponentInChildren<UiText>()!.Text = toggle;
        watchBestButton.GameObject.ActiveSelf = showingWorld && FetchWorldBestRun is not null && WatchRun is not null;
        for (var i = 0; i < TopCount; i++)
        {
            var entry = i < top.Count ? top[i] : default;
            var present = i < top.Count;
            var colour = present && entry.Name == player ? style.PrimaryText : style.Ink;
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

    public override void Update(in InputSnapshot input, float realSeconds)
    {
        Answers.RunPending();
        base.Update(input, realSeconds);
    }

    /// <summary>Opens on one of the two boards, each with its state or with a notice when it could not be read.</summary>
    internal void Show(LeaderboardTab allTime, LeaderboardTab day, string player, bool onDay)
    {
        tabs = [allTime, day];
        this.player = player;
        tabButtons[1].GameObject.GetComponentInChildren<UiText>()!.Text = day.Label;
        worldButton.GameObject.ActiveSelf = FetchWorldTop is not null;
        replaysButton.GameObject.ActiveSelf = ShowReplays is not null;
        Select(onDay ? 1 : 0);
        Open();
    }
}
