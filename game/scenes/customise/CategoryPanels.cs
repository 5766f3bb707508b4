using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The four category panels, 825 apart, "BCust" leftmost and "DCust" rightmost, faces
/// ("ACust") centred at opening. Each shows its name and three of its emoji; the contents
/// are laid out for the smaller, uncentred size so that both sizes hold them.
/// </summary>
internal static class CategoryPanels
{
    private const float Step = 825;

    private static readonly Category[] categories =
    [
        new("BCust", -1, "Animals", Palette.Good, ["BCust/b1", "BCust/b7", "BCust/b9"]),
        new("ACust", 0, "Faces", Palette.Primary, ["ACust/4", "ACust/1", "ACust/5"]),
        new("CCust", 1, "Food", Palette.Danger, ["CCust/c7", "CCust/c12", "CCust/c8"]),
        new("DCust", 2, "Fantasy", Palette.Fantasy, ["DCust/d6", "DCust/d8", "DCust/d4"]),
    ];

    public static void Build(GameObject root, float rowY)
    {
        foreach (var category in categories)
        {
            var size = category.Place == 0 ? new Vector2(840, 420) : new Vector2(700, 350);
            var panel = Ui.Image(root, category.Folder, SpriteNames.PanelWide, new Vector2(category.Place * Step, rowY), size, category.Colour);
            Ui.Text(panel, "Label", category.Title, new Vector2(0, 95), new Vector2(600, 90), 76, Color.ReadableOn(category.Colour, Palette.Ink, Palette.Paper));
            for (var i = 0; i < category.Previews.Length; i++)
            {
                var middle = i == 1;
                var side = middle ? 150f : 120f;
                Ui.Image(panel, "Preview", category.Previews[i], new Vector2((i - 1) * 185, -40), new Vector2(side, side));
            }
        }
    }

    private sealed record Category(string Folder, int Place, string Title, Color Colour, string[] Previews);
}
