namespace Loopmoji.Platform.Services.Rating;

/// <summary>
/// The rating-prompt component: given the open count, opens the rating dialog when the
/// policy says so. The dialog outlives the object that asked (the launch scene lasts one
/// frame). With no <see cref="DialogStyle"/> (headless runs) nothing is shown.
/// </summary>
public sealed class LocalRatingPrompt : Component, IRatingPrompt
{
    private static WorldServices Services => World.Current.Services;

    /// <summary>The look of the dialog; the program sets it for windowed runs.</summary>
    public static OverlayStyle? DialogStyle
    {
        get => Services.RatingDialogStyle;
        set => Services.RatingDialogStyle = value;
    }

    public static RatingDialog? Dialog => Services.RatingDialog;

    public void Init(int openCount)
    {
        if (!RatingPolicy.ShouldAsk(openCount))
            return;
        if (Services.RatingDialogStyle is not { } dialogStyle)
        {
            Log.Debug($"A rating prompt is due at opening {openCount}; no window to show it in");
            return;
        }
        var dialog = Services.RatingDialog ??= new RatingDialog(dialogStyle);
        dialog.Show();
    }
}
