using System.Globalization;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The result card of the game-over panel: the run's score (kept current: a second chance
/// plays on under the panel's leaving), the stored best, and "NEW BEST!" over the score
/// when the run beat it.
/// </summary>
public class RunResultScript : Behaviour
{
    public const string NewBestCaption = "NEW BEST!";

    public UiText? scoreText;
    public UiText? bestText;
    public UiText? captionText;

    /// <summary>Set by the run that ended, before the panel's first frame.</summary>
    public bool newBest;

    private NumberLabel? score;

    public override void Start()
    {
        score = new NumberLabel(scoreText!);
        bestText!.Text = SaveLoadScript.BestScoreOrZero().ToString(CultureInfo.InvariantCulture);
        if (newBest)
        {
            captionText!.Text = NewBestCaption;
            captionText.Color = Palette.PrimaryText;
        }
    }

    /// <summary>Marks the panel just made for a run that beat the best score.</summary>
    public static void MarkNewBest(GameObject panel)
    {
        if (panel.GetComponentInChildren<RunResultScript>() is { } result)
            result.newBest = true;
    }

    public override void Update() => score!.Show(GameScript.score);
}
