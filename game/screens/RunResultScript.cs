using System.Globalization;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The result card of the game-over panel: the run's score, kept current because the
/// zombie that ended the run adds its point a frame later, and the stored best.
/// </summary>
public class RunResultScript : Behaviour
{
    public UiText? scoreText;
    public UiText? bestText;

    private NumberLabel? score;

    public override void Start()
    {
        score = new NumberLabel(scoreText!);
        bestText!.Text = SaveLoadScript.BestScoreOrZero().ToString(CultureInfo.InvariantCulture);
    }

    public override void Update() => score!.Show(GameScript.score);
}
