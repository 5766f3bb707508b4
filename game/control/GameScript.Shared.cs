/*
 * Forwards each flag, the score and the screen template to the RunState of the current world, so
 * these static members store nothing themselves. GameScript's passes read them every frame:
 * SpawningPass checks beginGame and luat, while EffectPass consumes the item flags and lowers them
 * when the deadline has passed.
 */
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The run controller's part of the shared game state, in the world stepping on this thread.</summary>
public partial class GameScript
{
    private static RunState Run => World.Current.State<RunState>();

    /// <summary>
    /// A one-shot signal: EffectPass turns it into a deadline of now plus interval and clears it in
    /// the same frame, so raising it during an effect restarts the full time.
    /// </summary>
    public static bool itemOk
    {
        get => Run.itemOk;
        set => Run.itemOk = value;
    }

    public static bool loliOk
    {
        get => Run.loliOk;
        set => Run.loliOk = value;
    }

    public static bool beerOk
    {
        get => Run.beerOk;
        set => Run.beerOk = value;
    }

    public static bool gunOk
    {
        get => Run.gunOk;
        set => Run.gunOk = value;
    }

    public static bool flashlightOk
    {
        get => Run.flashlightOk;
        set => Run.flashlightOk = value;
    }

    public static bool iceOk
    {
        get => Run.iceOk;
        set => Run.iceOk = value;
    }

    public static bool donnutOk
    {
        get => Run.donnutOk;
        set => Run.donnutOk = value;
    }

    /// <summary>
    /// Lets GunEffects or FlashlightEffects attach once: both return while it is false and clear it
    /// after cloning.
    /// </summary>
    public static bool gone
    {
        get => Run.gone;
        set => Run.gone = value;
    }

    public static bool luat
    {
        get => Run.luat;
        set => Run.luat = value;
    }

    public static bool startGame
    {
        get => Run.startGame;
        set => Run.startGame = value;
    }

    public static bool beginGame
    {
        get => Run.beginGame;
        set => Run.beginGame = value;
    }

    public static GameObject? custCanv
    {
        get => Run.custCanv;
        set => Run.custCanv = value;
    }

    public static int score
    {
        get => Run.score;
        set => Run.score = value;
    }
}
