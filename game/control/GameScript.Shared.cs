using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The run controller's part of the shared game state.</summary>
public partial class GameScript
{
    public static bool itemOk;
    public static bool loliOk;
    public static bool beerOk;
    public static bool gunOk;
    public static bool flashlightOk;
    public static bool iceOk;
    public static bool donnutOk;
    public static bool gone;
    public static bool luat;
    public static bool startGame;
    public static bool beginGame;
    public static GameObject? custCanv;
    public static int score;
}
