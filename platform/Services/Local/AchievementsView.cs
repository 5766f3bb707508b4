/*
 * Builds the achievements panel once, in the constructor, with one row of UI objects for each
 * definition in the list's order. Show then refills those same rows from the player's stored
 * states, looked up by achievement id, and opens the overlay. A row keeps its definition but no
 * player state, so what it displays is as old as the last Show.
 */
using System.Globalization;
using System.Numerics;

namespace Loopmoji.Platform.Services.Local;

/// <summary>Every achievement in two columns: unlocked ones bright with their date, locked ones dim, the incremental one with its progress.</summary>
public sealed class AchievementsView : ServiceOverlay
{
    private const int RowsPerColumn = 5;

    private readonly OverlayStyle style;
    private readonly List<Row> rows = [];

    public AchievementsView(OverlayStyle style, IReadOnlyList<AchievementDefinition> achievements)
        : base("AchievementsView")
    {
        this.style = style;
        var panel = OverlayUi.Panel(Root, style, new Vector2(1640, 980));
        OverlayUi.Text(panel, "Heading", "Achievements", new Vector2(0, 405), new Vector2(1200, 100), 80, style.Ink);
        for (var i = 0; i < achievements.Count; i++)
        {
            // Indexes 0 to 4 go left and the rest right, while the remainder picks the height:
            // index 7 gives x 390 and y 300 - 2 * 128 = 44. There are ten distinct places; index
            // 10 gets the same one as index 5.
            var x = i < RowsPerColumn ? -390f : 390f;
            var y = 300f - (i % RowsPerColumn * 128f);
            rows.Add(new Row(panel, achievements[i], new Vector2(x, y), style));
        }
        AddButton(OverlayUi.Button(panel, "Close", "Close", new Vector2(0, -350), new Vector2(360, 100), style.Primary, style.Paper, style, Close));
    }

    internal void Show(IReadOnlyDictionary<string, AchievementState> states)
    {
        // An achievement without a stored state yields null here, which Fill shows as locked.
        foreach (var row in rows)
            row.Fill(states.GetValueOrDefault(row.Achievement.Id), style);
        Open();
    }

    private sealed class Row
    {
        private readonly UiImage icon;
        private readonly UiText title;
        private readonly UiText description;
        private readonly UiText status;

        public Row(GameObject panel, AchievementDefinition achievement, Vector2 at, OverlayStyle style)
        {
            Achievement = achievement;
            var row = OverlayUi.Rect(panel, achievement.Id, at, new Vector2(740, 124));
            icon = OverlayUi.Image(row, "Icon", achievement.Icon, new Vector2(-300, 0), new Vector2(110, 110), Color.White);
            title = OverlayUi.Text(row, "Title", achievement.Title, new Vector2(60, 32), new Vector2(600, 52), 44, style.Ink, TextAlign.Left);
            description = OverlayUi.Text(row, "Description", achievement.Description, new Vector2(60, -12), new Vector2(600, 40), 30, style.Ink, TextAlign.Left);
            status = OverlayUi.Text(row, "Status", "", new Vector2(60, -48), new Vector2(600, 36), 30, style.AccentText, TextAlign.Left);
        }

        public AchievementDefinition Achievement { get; }

        public void Fill(AchievementState? state, OverlayStyle style)
        {
            // Only the unlock time counts, not the steps: a state with full steps but no time
            // stays dim. Both outcomes set each colour because rows are reused between openings.
            var unlocked = state?.UnlockedAt is not null;
            icon.Color = unlocked ? Color.White : Color.White.WithAlpha(0.3f);
            title.Color = unlocked ? style.Ink : style.DimText;
            description.Color = unlocked ? style.Ink : style.DimText;
            status.Color = unlocked ? style.AccentText : style.DimText;
            status.Text = StatusText(state);
        }

        private string StatusText(AchievementState? state)
        {
            // Tested before the progress, so an unlocked incremental achievement shows its date,
            // in local time, instead of its count.
            if (state?.UnlockedAt is { } at)
                return "Unlocked " + at.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);
            // With no state the count starts at zero, such as "0 / 10" for ten steps.
            if (Achievement.IsIncremental)
                return $"{state?.Steps ?? 0} / {Achievement.Steps}";
            return "Locked";
        }
    }
}
