using System.Numerics;

namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// A short note at the bottom of the window for each newly unlocked achievement, one after
/// another; the game runs on. The bottom edge holds no score and no screen's title, which the
/// top of every screen does.
/// </summary>
public sealed class UnlockToast : IOverlay
{
    public static readonly TimeSpan Duration = TimeSpan.FromSeconds(2.5);

    private const float SlideSeconds = 0.25f;
    public static readonly Vector2 CardSize = new(760, 124);

    /// <summary>The card's centre at rest, in reference pixels from the window's centre: its lower edge 10 above the bottom.</summary>
    public const float RestY = -468;
    private const float HiddenY = -640;

    private readonly TimeProvider time;
    private readonly Queue<AchievementDefinition> waiting = new();
    private readonly UiImage icon;
    private readonly UiText title;
    private readonly Transform card;
    private long shownAt;
    private bool showing;

    public UnlockToast(OverlayStyle style, TimeProvider time)
    {
        this.time = time;
        Root = OverlayUi.Canvas("UnlockToast");
        var card = OverlayUi.Image(Root, "Card", style.ButtonSprite, new Vector2(0, RestY), CardSize, style.Panel);
        card.PreserveAspect = false;
        this.card = card.Transform;
        icon = OverlayUi.Image(card.GameObject, "Icon", null, new Vector2(-290, 4), new Vector2(90, 90), Color.White);
        icon.PreserveAspect = true;
        OverlayUi.Text(card.GameObject, "Heading", "Achievement unlocked", new Vector2(60, 26), new Vector2(560, 42), 32, style.Primary, TextAlign.Left);
        title = OverlayUi.Text(card.GameObject, "Title", "", new Vector2(60, -18), new Vector2(560, 58), 46, style.Ink, TextAlign.Left);
    }

    public GameObject Root { get; }

    public bool SuspendsGame => false;

    public bool IsOpen
    {
        get
        {
            if (showing && time.GetElapsedTime(shownAt) >= Duration)
                showing = false;
            if (!showing && waiting.Count > 0)
                ShowNext();
            return showing;
        }
    }

    public string? Showing => showing ? title.Text : null;

    /// <summary>Called as each note starts to show (the program sounds a cue).</summary>
    public Action? Shown { get; set; }

    public void Show(AchievementDefinition achievement)
    {
        waiting.Enqueue(achievement);
        Overlays.Add(this);
    }

    /// <summary>Slides in from above the window, rests, and slides out again.</summary>
    public void Update(in InputSnapshot input, float realSeconds)
    {
        if (!showing)
            return;
        var elapsed = (float)time.GetElapsedTime(shownAt).TotalSeconds;
        var left = (float)Duration.TotalSeconds - elapsed;
        var t = Math.Clamp(Math.Min(elapsed, left) / SlideSeconds, 0f, 1f);
        var eased = 1 - ((1 - t) * (1 - t));
        card.LocalPosition = new Vector3(0, RestY + ((1 - eased) * (HiddenY - RestY)), 0);
    }

    private void ShowNext()
    {
        var next = waiting.Dequeue();
        title.Text = next.Title;
        icon.Sprite = Resources.LoadSprite(next.Icon);
        shownAt = time.GetTimestamp();
        showing = true;
        Shown?.Invoke();
    }
}
