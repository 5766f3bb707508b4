using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The pause panel: blocks the pause button while open and resumes the run.</summary>
public class PauseScript : Behaviour
{
    public override void Start() => SetPauseButton(false);

    public override void Update()
    {
        if ((GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.P) || GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.Space)) && PauseKeys.Take())
            Back();
    }

    public void Back()
    {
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
