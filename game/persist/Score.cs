namespace Loopmoji.Game;

/// <summary>The best score reached on this device, as stored in "player.darqu".</summary>
[Serializable]
public class Score
{
    public int highscore;

    public Score(int highscore)
    {
        this.highscore = highscore;
    }
}
