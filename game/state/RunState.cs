using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The run controller's flags and the score, shared by the objects of one world: the design's
/// `GameScript` fields. Nothing here is reset by a scene load; the run controller resets
/// what a new run needs in its first-frame step.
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
}
