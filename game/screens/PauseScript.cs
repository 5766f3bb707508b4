using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The pause panel: blocks the pause button while open, resumes the run, restarts it,
/// goes back to the menu or opens the settings over itself.
/// </summary>
public class PauseScript : Behaviour
{
    public GameObject? settings;

    public UiText? hint;

    public override void Start() => SetPauseButton(false);

    /// <summary>Esc and Enter reach the panel through its focus; P and Space resume here, and the press that resumes is taken, so it starts no jump.</summary>
    public override void Update()
    {
        // The settings screen over the panel has the keys.
        if (SettingsScript.IsOpen)
            return;
        // The settings screen may have given the keys new names.
        var line = ResumeKeys.Line(KeyBindings.Now);
        if (hint is not null && hint.Text != line)
            hint.Text = line;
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

    /// <summary>A new run at once: the game scene again, whose menu presses play by itself.</summary>
    public void Restart() => Leave(playAtOnce: true);

    public void ToMenu() => Leave(playAtOnce: false);

    public void Settings()
    {
        if (!SettingsScript.IsOpen && settings is not null)
            Scene.Clone(settings);
    }

    /// <summary>Ends the paused run as the game-over panel's restart does, without its achievement or advertisement.</summary>
    private static void Leave(bool playAtOnce)
    {
        PlayerScript.pause = false;
        GameTime.TimeScale = 1;
        PlayerScript.act = 0;
        PlayerScript.first = true;
        PlayerScript.second = true;
        PlayerScript.third = true;
        World.Current.State<ScreenState>().playOnStart = playAtOnce;
        Scene.Load(Scene.ActiveName);
    }

    private static void SetPauseButton(bool enabled)
    {
        if (Scene.FindWithTag(Tags.PauseButton)?.GetComponent<UiButton>() is { } button)
            button.Enabled = enabled;
    }
}
