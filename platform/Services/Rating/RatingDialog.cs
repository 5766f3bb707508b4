/*
 * Asks for a rating and passes the answer to RatingPolicy. The constructor builds the tree once,
 * and Show resets its state before opening, so one instance can be shown repeatedly. Update has
 * two phases: at first the base class handles input and the stars follow the pointer or focus;
 * after Rate has started the countdown, only time is counted until the dialog closes.
 */
using System.Numerics;

namespace Loopmoji.Platform.Services.Rating;

/// <summary>
/// A small dialog: five stars to rate, "Not now" (ask again later) and "Never". The stars
/// up to the one under the pointer (or with the focus) light up; a rating is thanked for a
/// moment before the dialog closes.
/// </summary>
public sealed class RatingDialog : ServiceOverlay
{
    public const int StarCount = 5;
    public const float ThanksSeconds = 1.5f;

    private readonly UiImage[] starImages = new UiImage[StarCount];
    private readonly GameObject choices;
    private readonly UiText question;
    private readonly Color lit;
    private readonly Color unlit;
    /// <summary>
    /// Doubles as the phase: above zero a rating has been given and Thanking is true.
    /// </summary>
    private float thanksLeft;

    public RatingDialog(OverlayStyle style)
        : base("RatingDialog")
    {
        lit = style.Gold;
        unlit = style.Dim;
        var panel = OverlayUi.Panel(Root, style, new Vector2(1100, 620));
        OverlayUi.Text(panel, "Heading", "Enjoying Loopmoji?", new Vector2(0, 200), new Vector2(1000, 90), 72, style.Ink);
        question = OverlayUi.Text(panel, "Question", "", new Vector2(0, 120), new Vector2(1000, 60), 42, style.Ink);
        // Holds only the two refusal buttons. The stars hang on the panel itself, so they stay
        // visible when Rate hides this group.
        choices = OverlayUi.Rect(panel, "Choices", new Vector2(0, -200), new Vector2(1000, 120));
        for (var i = 0; i < StarCount; i++)
        {
            // Copied for the click handler: a for loop has one shared variable, so a handler using
            // i + 1 would rate 6 for every star.
            var stars = i + 1;
            // Centres run from -320 to 320 in steps of 160, which leaves 20 between stars 140
            // wide.
            var star = OverlayUi.Rect(panel, $"Star{stars}", new Vector2(-320 + (i * 160), -10), new Vector2(140, 140));
            var image = star.AddComponent<UiImage>();
            image.Sprite = Resources.LoadSprite("Star");
            image.PreserveAspect = true;
            starImages[i] = image;
            var button = star.AddComponent<UiButton>();
            button.OnClick = () => Rate(stars);
            AddButton(button);
        }
        // "Not now" only closes and tells RatingPolicy nothing, unlike "Never".
        AddButton(OverlayUi.Button(choices, "NotNow", "Not now", new Vector2(-220, 0), new Vector2(380, 110), style.Accent, style.Paper, style, Close));
        AddButton(OverlayUi.Button(choices, "Never", "Never", new Vector2(220, 0), new Vector2(380, 110), style.Dim, style.Paper, style, Never));
    }

    /// <summary>Stars lit now: those up to the one pointed at or focused.</summary>
    public int LitStars { get; private set; }

    public bool Thanking => thanksLeft > 0;

    /// <summary>Opens the dialog as it first looks: no star lit, the choices shown.</summary>
    public void Show()
    {
        // Cleared before opening, or a countdown left over from an earlier rating would make
        // Update ignore input and close the dialog.
        thanksLeft = 0;
        choices.ActiveSelf = true;
        question.Text = "Tap a star to rate it";
        Light(0);
        Open();
    }

    public override void Update(in InputSnapshot input, float realSeconds)
    {
        if (!IsOpen)
            return;
        if (Thanking)
        {
            thanksLeft -= realSeconds;
            if (thanksLeft <= 0)
                Close();
            // Returning before the base update keeps the buttons from getting input during the
            // thanks, so a second rating cannot be given.
            return;
        }
        base.Update(input, realSeconds);
        // Checked again because the base update may have run a button's handler: after Rate,
        // following the pointer would overwrite the stars just given.
        if (IsOpen && !Thanking)
            Light(StarUnder(input.PointerPosition));
    }

    /// <summary>
    /// Scans from the first star and stops at the first match, so with star 2 focused and the
    /// pointer on star 4 the result is 2. Zero means neither applies.
    /// </summary>
    private int StarUnder(Vector2 pointer)
    {
        for (var i = 0; i < StarCount; i++)
        {
            var button = starImages[i].GetComponent<UiButton>()!;
            if (button == FocusedControl || starImages[i].GetComponent<UiRect>()!.Contains(pointer))
                return i + 1;
        }
        return 0;
    }

    private void Light(int stars)
    {
        LitStars = stars;
        for (var i = 0; i < StarCount; i++)
            starImages[i].Color = i < stars ? lit : unlit;
    }

    /// <summary>
    /// The rating is recorded before the thanks begin, so it counts even if the dialog goes away
    /// during them.
    /// </summary>
    private void Rate(int stars)
    {
        RatingPolicy.Rated(stars);
        Log.Info($"Thanks for rating Loopmoji {stars} of {StarCount}");
        Light(stars);
        choices.ActiveSelf = false;
        question.Text = stars >= 4 ? "Thank you! Glad you like it." : "Thank you! We'll keep making it better.";
        thanksLeft = ThanksSeconds;
    }

    private void Never()
    {
        RatingPolicy.Never();
        Close();
    }
}
