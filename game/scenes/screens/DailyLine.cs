using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The day's run's line at the top left, beside the HUD: which day, and whether it counts.
/// Its template is made only when a daily run is played, so other runs meet no trace of it.
/// </summary>
public static class DailyLine
{
    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    private static GameObject Create()
    {
        var canvas = Ui.Canvas(null, "DailyCanvas", sortOrder: 10);
        var line = Ui.Text(canvas, "DailyTxt", "", new Vector2(-620, 460), new Vector2(640, 90), 56, Palette.Paper);
        line.AddComponent<DailyLabelScript>();
        return canvas;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
