using System.Numerics;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Platform.Services.Local;

/// <summary>A kept run as the replays list shows it; <see cref="Problem"/> says why it cannot be played, <see cref="OtherVersion"/> names the game version that recorded it when it is not this one.</summary>
public sealed record ReplayListing(string Path, RunLabel Label, string? Problem, string? OtherVersion = null);

/// <summary>The kept runs with their score and date; choosing one plays it, or tells why it cannot be played.</summary>
public sealed class ReplaysView : ServiceOverlay
{
    public const int Rows = 10;
    public const int Columns = 2;

    private readonly UiButton[] rows = new UiButton[Rows * Columns];
    private readonly UiText notice;
    private readonly UiText empty;
    private readonly Func<ReplayListing, string?> play;
    private IReadOnlyList<ReplayListing> listings = [];

    /// <param name="play">Plays a run; gives the reason when it cannot.</param>
    public ReplaysView(OverlayStyle style, Func<ReplayListing, string?> play)
        : base("ReplaysView")
    {
        this.play = play;
        var panel = OverlayUi.Panel(Root, style, new Vector2(1640, 980));
        OverlayUi.Text(panel, "Heading", "Replays", new Vector2(0, 405), new Vector2(1200, 100), 80, style.Ink);
        for (var i = 0; i < rows.Length; i++)
        {
            var index = i;
            var position = new Vector2(i < Rows ? -390 : 390, 300 - (i % Rows * 62f));
            rows[i] = AddButton(OverlayUi.Button(panel, $"Run{i + 1}", "", position, new Vector2(740, 58), style.Sky, style.Ink, style, () => Choose(index)));
            rows[i].GameObject.GetComponentInChildren<UiText>()!.FontSize = 36;
        }
        empty = OverlayUi.Text(panel, "Empty", "No runs kept yet: play one!", new Vector2(0, 100), new Vector2(1200, 70), 50, style.Ink);
        notice = OverlayUi.Text(panel, "Notice", "", new Vector2(0, -312), new Vector2(1560, 44), 30, style.DangerText);
        AddButton(OverlayUi.Button(panel, "Back", "Back", new Vector2(0, -380), new Vector2(320, 90), style.Primary, style.Paper, style, Close));
    }

    public void Show(IReadOnlyList<ReplayListing> kept)
    {
        listings = kept;
        notice.Text = "";
        empty.GameObject.ActiveSelf = kept.Count == 0;
        for (var i = 0; i < rows.Length; i++)
        {
            var present = i < kept.Count;
            rows[i].GameObject.ActiveSelf = present;
            if (present)
                rows[i].GameObject.GetComponentInChildren<UiText>()!.Text = Describe(kept[i]);
        }
        Open();
    }

    private static string Describe(ReplayListing run)
    {
        var line = run.Label.Text;
        if (run.OtherVersion is { } version)
            return $"{line}   (version {version})";
        return run.Problem is null ? line : $"{line}   (damaged)";
    }

    private void Choose(int index)
    {
        if (index >= listings.Count)
            return;
        var run = listings[index];
        var problem = run.Problem ?? play(run);
        if (problem is null)
            Close();
        else
            notice.Text = problem;
    }
}
