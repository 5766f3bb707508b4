using System.Numerics;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// One kept run in the replays list: a flat bar as wide as its column, with the score, the
/// kind, what keeps it from playing and the start each in a cell of their own.
/// </summary>
internal sealed class ReplayRow
{
    /// <summary>The cells' left and right edges as fractions of the row's width, and how each is aligned: the score at the left end, the start at the right.</summary>
    private static readonly (string Name, float Left, float Right, TextAlign Align)[] cells =
        [("Score", 0.03f, 0.24f, TextAlign.Left), ("Kind", 0.26f, 0.42f, TextAlign.Left), ("Problem", 0.42f, 0.58f, TextAlign.Left), ("Started", 0.58f, 0.97f, TextAlign.Right)];

    private readonly UiRect bar;
    private readonly UiText[] texts = new UiText[cells.Length];

    public ReplayRow(GameObject panel, string name, OverlayStyle style, Action onClick)
    {
        var image = OverlayUi.Image(panel, name, style.PixelSprite, Vector2.Zero, Vector2.One, style.Sky.WithAlpha(0.22f));
        image.PreserveAspect = false;
        bar = image.GetComponent<UiRect>()!;
        Button = image.GameObject.AddComponent<UiButton>();
        Button.OnClick = onClick;
        for (var i = 0; i < cells.Length; i++)
        {
            var (cell, _, _, align) = cells[i];
            texts[i] = OverlayUi.Text(image.GameObject, cell, "", Vector2.Zero, Vector2.One, 32, cell == "Problem" ? style.DangerText : style.Ink, align);
        }
    }

    public UiButton Button { get; }

    /// <summary>Sets the bar's centre and size, and the cells across it.</summary>
    public void Place(Vector2 centre, Vector2 size, float fontSize)
    {
        bar.Transform.LocalPosition = new Vector3(centre, 0);
        bar.Size = size;
        for (var i = 0; i < cells.Length; i++)
        {
            var (_, left, right, _) = cells[i];
            var text = texts[i];
            text.Transform.LocalPosition = new Vector3(size.X * (((left + right) / 2) - 0.5f), 2, 0);
            text.GetComponent<UiRect>()!.Size = new Vector2(size.X * (right - left), size.Y);
            text.FontSize = fontSize;
        }
    }

    public void Fill(ReplayListing run)
    {
        texts[0].Text = RunLabel.Points(run.Label.Score);
        texts[1].Text = RunLabel.KindName(run.Label.Kind);
        texts[2].Text = run.OtherVersion is { } version ? "v" + version : run.Problem is null ? "" : "damaged";
        texts[3].Text = RunLabel.When(run.Label.StartedUtc);
    }
}
