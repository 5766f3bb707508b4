using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The game-over panel template the player clones at the end of a run: "Game over" with the
/// result card slides in from the left, the "!" from the right, restart and second chance
/// from below, over a backdrop that darkens. The slot holders place the buttons' stopping
/// points (restart y −500, second chance y 145) where they read well on a wide screen.
/// </summary>
public static class GameOverPanel
{
    // Where the parts come to rest, below the HUD's score.
    private const float TitleY = 265;
    private const float CardY = 45;
    private const float RestartY = -185;
    private const float SecondChanceY = -360;

    /// <summary>Real seconds after death before Enter or the pad's south button clicks: the pad's jump is the same button.</summary>
    public const float ClickDelaySeconds = 1f;

    private static readonly Vector2 CardSize = new(560, 250);
    private static readonly Vector2 ButtonSize = new(600, 150);

    /// <summary>
    /// Grown, restart and second chance stand side by side (x ±320) at restart's height, under
    /// a room from the title's top (y 350) and left end (x −620) with a margin: the panel grows
    /// with the interface scale until they meet the window's edges, the line under its buttons kept free.
    /// What is drawn over the panel in its own places grows with it by this room.
    /// </summary>
    public static readonly Vector2 LeastRoom = new(1300, 760);

    private const float GrownButtonX = 320;

    /// <summary>The panel as the player clones it, by name, for what is drawn beside it.</summary>
    public const string ClonedName = "GameOver (Clone)";

    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    private static GameObject Create()
    {
        var panel = Ui.Canvas(null, "GameOver", sortOrder: 20);
        panel.GetComponent<Canvas>()!.LeastRoom = LeastRoom;
        var script = panel.AddComponent<GameOverScript>();
        panel.AddComponent<GameOverSound>();
        ScreenParts.Backdrop(panel, "OverBack", Palette.Shade.WithAlpha(0));

        // Stops at x −150 after 54 steps of 27.5; starts wholly off the left edge.
        var dead = Ui.Rect(panel, "Dead", new Vector2(-150 - (27.5f * 54), TitleY), new Vector2(940, 170));
        var title = Ui.Text(dead, "DeadTitle", "Game over", Vector2.Zero, new Vector2(940, 170), 150, Palette.Paper);
        title.GetComponent<UiText>()!.Align = TextAlign.Right;
        ResultCard(dead);

        // Stops at x 350 after 32 steps of 25, off the right edge before.
        Ui.Text(panel, "Excl", "!", new Vector2(350 + (25 * 32), TitleY + 6), new Vector2(80, 190), 170, Palette.Accent);

        // Restart stops at y −500 in its slot after 26 steps of 20.
        var restartSlot = Ui.Rect(panel, "RestartSlot", new Vector2(0, RestartY + 500), ButtonSize);
        UiAnchor.To(restartSlot, Vector2.Zero, new Vector2(-GrownButtonX, RestartY + 500));
        var restart = ScreenParts.PillButton(restartSlot, "Restart", "Restart", new Vector2(0, -500 - (20 * 26)), ButtonSize, Palette.Primary, 80);
        restart.GetComponent<UiButton>()!.OnClick = script.Back;
        var focus = panel.AddComponent<FocusScope>();
        focus.Initial = restart.GetComponent<UiButton>();
        focus.ClickDelay = ClickDelaySeconds;

        // Second chance sits under restart, so the panel stays tidy when it is gone.
        var sec = Ui.Rect(panel, "SecSlot", new Vector2(0, SecondChanceY - 145), ButtonSize);
        sec.Tag = Tags.SecondChance;
        UiAnchor.To(sec, Vector2.Zero, new Vector2(GrownButtonX, RestartY - 145));
        var chance = ScreenParts.PillButton(sec, "SecondChance", "Second chance", new Vector2(0, 145 - (20 * 30)), ButtonSize, Palette.Good, 62);
        chance.GetComponent<UiButton>()!.OnClick = script.AnotherChance;
        var labelRect = chance.FindChild("SecondChanceLabel")!;
        labelRect.Transform.LocalPosition += new Vector3(42, 0, 0);
        labelRect.GetComponent<UiRect>()!.Size = new Vector2(470, 105);
        var video = Ui.Image(chance, "SecondChanceVideo", SpriteNames.Video, new Vector2(-232, ScreenParts.PillLift(ButtonSize.Y)), new Vector2(84, 84));
        video.GetComponent<UiImage>()!.PreserveAspect = true;
        return panel;
    }

    /// <summary>The run's score and the stored best on a white card, centred under the title.</summary>
    private static void ResultCard(GameObject dead)
    {
        var card = ScreenParts.Card(dead, "ResultCard", new Vector2(150, CardY - TitleY), CardSize);
        var result = card.AddComponent<RunResultScript>();
        var lift = ScreenParts.PanelLift(CardSize.Y);
        result.captionText = ScreenParts.CardText(card, "ScoreCaption", "SCORE", new Vector2(0, lift + 82), new Vector2(400, 46), 40, Palette.Ink.WithAlpha(0.85f)).GetComponent<UiText>();
        result.scoreText = ScreenParts.CardText(card, "RunScore", "0", new Vector2(0, lift + 10), new Vector2(500, 120), 120, Palette.PrimaryText).GetComponent<UiText>();
        var star = Ui.Image(card, "BestStar", SpriteNames.Star, new Vector2(-110, lift - 82), new Vector2(56, 56));
        star.GetComponent<UiImage>()!.PreserveAspect = true;
        ScreenParts.CardText(card, "BestCaption", "BEST", new Vector2(-20, lift - 82), new Vector2(130, 50), 40, Palette.Ink.WithAlpha(0.85f));
        result.bestText = ScreenParts.CardText(card, "BestScore", "0", new Vector2(84, lift - 82), new Vector2(150, 60), 54, Palette.Ink).GetComponent<UiText>();
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
