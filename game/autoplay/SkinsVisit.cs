using Loopmoji.Platform;

namespace Loopmoji.Game.Autoplay;

/// <summary>
/// Once per start, before the first play: opens the skins screen, pages to the food panel
/// (all free), pages the tiles one step and leaves with back, so the player wears a food
/// emoji and the skin file holds its name. Fixed pauses, no random draws, so it never
/// shifts the autoplayer's own choices.
/// </summary>
internal sealed class SkinsVisit
{
    /// <summary>Frames a button is looked at before it is clicked: the screen settles, the row is rebuilt.</summary>
    private const int PauseFrames = 30;

    /// <summary>A button that does not show within this many frames ends the visit (a build without the screen).</summary>
    private const int GiveUpFrames = 600;

    private static readonly string[] steps = ["CustFace", "CatRight", "EmRight", "BackBut"];

    private int step;
    private int seenFrames;
    private int waitedFrames;

    public bool Done => step == steps.Length;

    /// <summary>The button to click this frame, if its pause is over; null while waiting.</summary>
    public GameObject? Next(World world)
    {
        var button = ButtonPresser.VisibleButton(world, steps[step]);
        if (button is null)
        {
            seenFrames = 0;
            if (++waitedFrames >= GiveUpFrames)
            {
                Log.Error($"Autoplay found no {steps[step]} button; it skips the skins screen");
                step = steps.Length;
            }
            return null;
        }
        if (++seenFrames < PauseFrames)
            return null;
        seenFrames = 0;
        waitedFrames = 0;
        step++;
        return button;
    }
}
