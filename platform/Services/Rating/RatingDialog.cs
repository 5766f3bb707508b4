using System.Numerics;

namespace Loopmoji.Platform.Services.Rating;

/// <summary>A small dialog: five stars to rate, "Not now" (ask again later) and "Never".</summary>
public sealed class RatingDialog : ServiceOverlay
{
    public const int StarCount = 5;

    public RatingDialog(OverlayStyle style)
        : base("RatingDialog")
    {
        var panel = OverlayUi.Panel(Root, style, new Vector2(1100, 620));
        OverlayUi.Text(panel, "Heading", "Enjoying Loopmoji?", new Vector2(0, 200), new Vector2(1000, 90), 72, style.Ink);
        OverlayUi.Text(panel, "Question", "Tap a star to rate it", new Vector2(0, 120), new Vector2(1000, 60), 42, style.Ink);
        for (var i = 0; i < StarCount; i++)
        {
            var stars = i + 1;
            var star = OverlayUi.Rect(panel, $"Star{stars}", new Vector2(-320 + (i * 160), -10), new Vector2(140, 140));
            var image = star.AddComponent<UiImage>();
            image.Sprite = Resources.LoadSprite("Star");
            image.Color = style.Gold;
            image.PreserveAspect = true;
            var button = star.AddComponent<UiButton>();
            button.OnClick = () => Rate(stars);
            AddButton(button);
        }
        AddButton(OverlayUi.Button(panel, "NotNow", "Not now", new Vector2(-220, -200), new Vector2(380, 110), style.Accent, style.Paper, style, Close));
        AddButton(OverlayUi.Button(panel, "Never", "Never", new Vector2(220, -200), new Vector2(380, 110), style.Dim, style.Paper, style, Never));
    }

    private void Rate(int stars)
    {
        RatingPolicy.Rated(stars);
        Log.Info($"Thanks for rating Loopmoji {stars} of {StarCount}");
        Close();
    }

    private void Never()
    {
        RatingPolicy.Never();
        Close();
    }
}
