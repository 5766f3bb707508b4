using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The in-game HUD: fades the score label in, shows the score and opens the pause panel (also when the window loses the focus).</summary>
public class InGameCanvasScript : Behaviour
{
    /// <summary>The jump value saved by the pause.</summary>
    public static float oldJ
    {
        get => World.Current.State<PlayerState>().oldJ;
        set => World.Current.State<PlayerState>().oldJ = value;
    }

    public GameObject? pause;

    private UiText? txt;
    private NumberLabel? score;

    public override void Start()
    {
        txt = GameObject.GetComponentInChildren<UiText>();
        score = new NumberLabel(txt!);
    }

    public override void Update()
    {
        txt!.Color = txt.Color.WithAlpha(txt.Color.a + 0.01f);
        score!.Show(GameScript.score);
        // A window that loses the focus or is minimised pauses too: the run must not go on unseen.
        if ((GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.P) || GameInput.GetKeyDown(Key.FocusLost)) && PauseButtonReady() && PauseKeys.Take())
            Pause();
    }

    public void Pause()
    {
        Log.Info(GameInput.GetKeyDown(Key.FocusLost) ? "Paused: the window lost the focus" : "Paused");
        SoundBoard.Cue(this, SoundNames.Click);
        PlayerScript.oldSpeed = PlayerScript.speed;
        PlayerScript.pause = true;
        oldJ = PlayerScript.jump;
        GameTime.TimeScale = 0;
        Scene.Clone(pause!);
    }

    /// <summary>The keyboard pauses only when the pause button could be pressed.</summary>
    private static bool PauseButtonReady() =>
        Scene.FindWithTag(Tags.PauseButton)?.GetComponent<UiButton>() is { Enabled: true };
}
