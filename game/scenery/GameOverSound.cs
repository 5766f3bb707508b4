using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// Sounds when the game-over panel appears: the game-over tune, or a fanfare when the run
/// set a new best; the music ducks under either.
/// </summary>
public class GameOverSound : Behaviour
{
    /// <summary>How long the music stays down: the length of the longer of the two sounds.</summary>
    public const float DuckSeconds = 2.2f;

    /// <summary>Set by the run that ended, before the panel's first frame.</summary>
    public bool newBest;

    /// <summary>Marks the panel just made for a run that beat the best score.</summary>
    public static void MarkNewBest(GameObject panel)
    {
        if (panel.GetComponent<GameOverSound>() is { } sound)
            sound.newBest = true;
    }

    public override void Start()
    {
        MusicScore.DuckUnder(this, DuckSeconds);
        SoundBoard.Cue(this, newBest ? SoundNames.NewBest : SoundNames.GameOver);
    }
}
