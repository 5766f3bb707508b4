using System.Numerics;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Platform.Services.Local;

/// <summary>A kept run as the replays list shows it; <see cref="Problem"/> says why it cannot be played, <see cref="OtherVersion"/> names the game version that recorded it when it is not this one.</summary>
public sealed record ReplayListing(string Path, RunLabel Label, string? Problem, string? OtherVersion = null);

/// <summary>
/// The kept runs with their score and date, one under another across the panel, in two
/// columns when they are more than one holds; choosing one plays it, or tells why it cannot
/// be played.
/// </summary>
public sealed class ReplaysView : ServiceOverlay
{
    public const int Rows = 10;
    public const int Columns = 2;

    private const float TopRowY = 318;
    private const float RowStep = 60;
    private const float RowHeight = 48;
    private const float OneColumnWidth = 1440;
    private const float TwoColumnsWidth = 720;
    private const float ColumnX = 375;

    private readonly ReplayRow[] rows = new ReplayRow[Rows * Columns];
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
            rows[i] = new ReplayRow(panel, $"Run{i + 1}", style, () => Choose(index));
            AddButton(rows[i].Button);
        }
        empty = OverlayUi.Text(panel, "Empty", "No runs kept yet: play one!", new Vector2(0, 100), new Vector2(1200, 70), 50, style.Ink);
        notice = OverlayUi.Text(panel, "Notice", "", new Vector2(0, -282), new Vector2(1560, 44), 30, style.DangerText);
        AddButton(OverlayUi.Button(panel, "Back", "Back", new Vector2(0, -350), new Vector2(320, 90), style.Primary, style.Paper, style, Close));
    }

    public void Show(IReadOnlyList<ReplayListing> kept)
    {
        listings = kept;
        notice.Text = "";
        empty.GameObject.ActiveSelf = kept.Count == 0;
        var shown = Math.Min(kept.Count, rows.Length);
        var columns = shown > Rows ? 2 : 1;
        var perColumn = (shown + columns - 1) / columns;
        for (var i = 0; i < rows.Length; i++)
        {
            var present = i < shown;
            rows[i].Button.GameObject.ActiveSelf = present;
            if (!present)
                continue;
            var (column, line) = (i / perColumn, i % perColumn);
            var at = new Vector2(columns == 1 ? 0 : (column == 0 ? -ColumnX : ColumnX), TopRowY - (line * RowStep));
            if (columns == 1)
                rows[i].Place(at, new Vector2(OneColumnWidth, RowHeight), 36);
            else
                rows[i].Place(at, new Vector2(TwoColumnsWidth, RowHeight), 30);
            rows[i].Fill(kept[i]);
        }
        Open();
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
