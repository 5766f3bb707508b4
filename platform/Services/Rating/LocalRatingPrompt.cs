namespace Loopmoji.Platform.Services.Rating;

/// <summary>
/// The rating-prompt component: given the open count, opens the rating dialog when the
/// policy says so. The dialog outlives the object that asked (the launch scene lasts one
/// frame). With no <see cref="DialogStyle"/> (headless runs) nothing is shown.
/// </summary>
public sealed class LocalRatingPrompt : Component, IRatingPrompt
{
    private static RatingDialog? dialog;
    private static OverlayStyle? dialogStyle;

    /// <summary>The look of the dialog; the program sets it for windowed runs.</summary>
    public static OverlayStyle? DialogStyle
    {
        get => dialogStyle;
        set
        {
            dialogStyle = value;
            dialog = null;
        }
    }

    public static RatingDialog? Dialog => dialog;

    public void Init(int openCount)
    {
        if (!RatingPolicy.ShouldAsk(openCount))
            return;
        if (dialogStyle is null)
        {
            Log.Debug($"A rating prompt is due at opening {openCount}; no window to show it in");
            return;
        }
        dialog ??= new RatingDialog(dialogStyle);
        dialog.Open();
    }
}
