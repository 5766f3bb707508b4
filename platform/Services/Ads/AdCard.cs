using System.Globalization;
using System.Numerics;

namespace Loopmoji.Platform.Services.Ads;

/// <summary>
/// The in-house advertisement: a full-window card of the game's own art with a countdown;
/// it can be closed once the countdown has run out, or skipped once the card allows it
/// (the interstitial after a second), not before.
/// </summary>
public sealed class AdCard : ServiceOverlay
{
    private readonly UiText countdown;
    private readonly UiText caption;
    private readonly UiText testLabel;
    private readonly UiButton close;
    private readonly UiText closeLabel;
    private float remaining;
    private float shown;
    private float skipAfter;
    private int shownSeconds = -1;

    public AdCard(OverlayStyle style)
        : base("AdCard")
    {
        OverlayUi.Image(Root, "Backdrop", style.PixelSprite, Vector2.Zero, Canvas.ReferenceSize * 1.5f, style.Sky).PreserveAspect = false;
        OverlayUi.Image(Root, "Sky", "Sky", Vector2.Zero, Canvas.ReferenceSize, Color.White).PreserveAspect = false;
        // White on the light sky needs a rim to read.
        OverlayUi.Text(Root, "Title", "Loopmoji", new Vector2(0, 330), new Vector2(1400, 220), 190, style.Paper).Outline = style.Ink;
        OverlayUi.Image(Root, "Hero", "a", new Vector2(-120, -20), new Vector2(360, 360), Color.White);
        OverlayUi.Image(Root, "Zombie", "Zombie", new Vector2(260, -60), new Vector2(260, 260), Color.White);
        OverlayUi.Image(Root, "Shield", "Shield", new Vector2(-430, -110), new Vector2(170, 170), Color.White);
        caption = OverlayUi.Text(Root, "Caption", "", new Vector2(0, -290), new Vector2(1600, 90), 64, style.Paper);
        caption.Outline = style.Ink;
        testLabel = OverlayUi.Text(Root, "TestMode", "Test ad", new Vector2(-800, 490), new Vector2(260, 60), 52, style.Paper, TextAlign.Left);
        testLabel.Outline = style.Ink;
        countdown = OverlayUi.Text(Root, "Countdown", "", new Vector2(820, 470), new Vector2(160, 120), 90, style.Gold);
        countdown.Outline = style.Ink;
        close = AddButton(OverlayUi.Button(Root, "Close", "Close", new Vector2(760, 470), new Vector2(300, 110), style.Primary, style.Paper, style, Close));
        closeLabel = close.GameObject.FindChild("Label")!.GetComponent<UiText>()!;
    }

    /// <summary>The player may close the card now, by its button or Esc.</summary>
    public bool Closable => remaining <= 0 || shown >= skipAfter;

    public string? Placement { get; private set; }

    public float Remaining => remaining;

    /// <summary>Shows the card for <paramref name="seconds"/>; it may be skipped after <paramref name="skippableAfter"/> seconds (never, by default).</summary>
    public void Show(string placement, float seconds, bool testMode, float skippableAfter = float.PositiveInfinity)
    {
        Placement = placement;
        remaining = seconds;
        shown = 0;
        skipAfter = skippableAfter;
        shownSeconds = -1;
        caption.Text = placement == LocalAdvertising.RewardedVideo ? "Watch to the end for a second chance" : "Run, jump, repeat!";
        testLabel.GameObject.ActiveSelf = testMode;
        ShowCountdown();
        Open();
    }

    public override void Update(in InputSnapshot input, float realSeconds)
    {
        if (!IsOpen)
            return;
        remaining = MathF.Max(0, remaining - realSeconds);
        shown += realSeconds;
        ShowCountdown();
        base.Update(input, realSeconds);
    }

    /// <summary>Esc closes only when the button would.</summary>
    protected override void Dismiss()
    {
        if (Closable)
            Close();
    }

    public override void Close()
    {
        base.Close();
        Placement = null;
    }

    private void ShowCountdown()
    {
        close.GameObject.ActiveSelf = Closable;
        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds)
            return;
        shownSeconds = seconds;
        countdown.Text = seconds.ToString(CultureInfo.InvariantCulture);
        countdown.GameObject.ActiveSelf = seconds > 0;
        closeLabel.Text = seconds > 0 ? "Skip" : "Close";
    }
}
