using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The run controller's flags and the score, shared by the objects of one world: the design's
/// `GameScript` fields. A scene load resets nothing here; what each game-scene start sets,
/// and what carries over, is listed in game/README.md.
/// </summary>
public sealed class RunState
{
    public bool itemOk;
    public bool loliOk;
    public bool beerOk;
    public bool gunOk;
    public bool flashlightOk;
    public bool iceOk;
    public bool donnutOk;
    public bool gone;
    public bool luat;
    public bool startGame;
    public bool beginGame;
    public GameObject? custCanv;
    public int score;
    public int killCt;

    /// <summary>When Play was pressed in this scene (UTC ticks, a recorded input); 0 before the press.</summary>
    public long startedAt;
}
