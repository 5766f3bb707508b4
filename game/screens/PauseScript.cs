using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The pause panel: blocks the pause button while open and resumes the run.</summary>
public class PauseScript : Behaviour
{
    public override void Start() => SetPauseButton(false);

    /// <summary>Esc and Enter reach the panel through its focus; P and Space resume here, and the press that resumes is taken, so it starts no jump.</summary>
    public override void Update()
    {
        if ((GameInput.TakeKeyDown(Key.P) | GameInput.TakeKeyDown(Key.Space)) && PauseKeys.Take())
            Back();
    }

    public void Back()
    {
        Log.Info("Resumed");
        SoundBoard.Cue(this, SoundNames.Click);
        SetPauseButton(true);
        PlayerScript.pause = false;
        PlayerScript.speed = PlayerScript.oldSpeed;
        PlayerScript.jump = InGameCanvasScript.oldJ;
        GameTime.TimeScale = 1;
        Scene.Destroy(GameObject);
    }

    private static void SetPauseButton(bool enabled)
    {
        if (Scene.FindWithTag("But")?.GetComponent<UiButton>() is { } button)
            button.Enabled = enabled;
    }
}
