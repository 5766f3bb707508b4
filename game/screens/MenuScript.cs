/*
 * Runs the menu that stands in the game scene and hands over to the run without loading anything.
 * Start looks up the animated parts by name, and Update advances the pulse and sway by fixed
 * amounts per frame. PlayClick only raises the shared GameScript.startGame flag; Update reads it,
 * together with beginGame, to slide the parts out and switch the focus off. The day's run takes
 * another path: it prepares the world and loads the game scene again.
 */
using System.Globalization;
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game;

/// <summary>
/// The main menu: shows the best score, keeps the controls pulsing and the title swaying,
/// slides everything away once play is pressed, and runs the menu buttons, the day's run
/// among them. A restart from the pause panel presses play at once.
/// </summary>
public class MenuScript : Behaviour
{
    /// <summary>
    /// The rects from here on may stay null, since Slide skips a missing one.
    /// </summary>
    public UiRect? but;
    public UiRect? title;
    public UiRect? lead;
    public UiRect? audiob;
    public UiRect? abut;
    public UiRect? txt;
    public UiRect? custBut;
    public UiRect? plTxt;
    public UiRect? prvEm;
    public UiRect? settingsBut;
    public UiRect? quitBut;
    public UiRect? replaysBut;
    public GameObject? settings;
    /// <summary>
    /// Must be set before the first Update, which uses it without a null check.
    /// </summary>
    public FocusScope? focus;
    public UiRect? daily;

    private Quaternion target;
    private UiRect? rt;
    private UiImage? leadBut;
    private UiImage? audioBut;
    private UiImage? acBut;
    private UiImage? cBut;
    private UiText? plImg;
    /// <summary>
    /// Phases in radians for Pulse and Sway; only their sine's and cosine's signs are used, to
    /// choose a direction.
    /// </summary>
    private float trigSin;
    private float trigCos;
    private float berb;
    private float smooth;
    private Color c;

    public override void Start()
    {
        Scene.FindWithTag(Tags.AudioButton)!.GetComponent<UiImage>()!.Sprite = MusicIcon();
        trigSin = 0;
        trigCos = 0;
        berb = 0;
        smooth = 10;
        audioBut = Scene.Find("AudioBut")!.GetComponent<UiImage>();
        leadBut = Scene.Find("LeadBut")!.GetComponent<UiImage>();
        cBut = Scene.Find("CustBut")!.GetComponent<UiImage>();
        rt = Scene.Find("Title")!.GetComponent<UiRect>();
        plImg = Scene.Find("PlTxt")!.GetComponent<UiText>();
        acBut = Scene.Find("AcBut")!.GetComponent<UiImage>();
        var high = Scene.Find("HighTxt")!.GetComponent<UiText>()!;
        // Without a save, or with one that yields no score, the label reads 0.
        high.Text = SaveLoadScript.LoadScore() is not null
            ? (SaveLoadScript.LoadScore()?.highscore ?? 0).ToString(CultureInfo.InvariantCulture)
            : "0";
    }

    public override void Update()
    {
        var screens = World.State<ScreenState>();
        if (screens.playOnStart)
        {
            // Cleared as it is used: left set, it would press play again every frame.
            screens.playOnStart = false;
            PlayClick();
        }
        trigSin += 0.025f;
        trigCos += 0.015f;
        Pulse();
        Sway();
        // Read after the playOnStart step, so a restart slides the menu out in this same frame; a
        // Space press below is seen here only on the next one.
        var leaving = GameScript.startGame || GameScript.beginGame;
        if (leaving)
            SlideOut();
        // The buttons slide away with the menu; until then Space plays, as Enter does on the focused Play.
        focus!.Enabled = !leaving;
        // The key is taken last, so a press stays available to others while the menu is leaving or
        // its focus has no keys.
        if (!leaving && focus.HasKeys && GameInput.TakeKeyDown(Key.Space))
            PlayClick();
        target = GameMath.RotationZ(berb);
        rt!.Transform.LocalRotation = GameMath.Slerp(rt.Transform.LocalRotation, target, smooth);
    }

    public void PlayClick()
    {
        RunStart.Mark(GameObject.World!);
        GameScript.startGame = true;
        SoundBoard.Cue(this, SoundNames.Start);
    }

    /// <summary>Starts the day's run (the UTC date's), from a fresh game's state, once the scene is built again.</summary>
    public void DailyClick()
    {
        // Once play was pressed, a late click must not replace the starting run with the day's.
        if (GameScript.startGame || GameScript.beginGame)
            return;
        SoundBoard.Cue(this, SoundNames.Start);
        var world = GameObject.World!;
        DailyRun.Begin(world, world.Inputs.Today("daily"));
        world.LoadScene(SceneNames.Game);
    }

    public void ShowLeaderboardUI()
    {
        SoundBoard.Cue(this, SoundNames.Click);
        GamesService.Active.ShowLeaderboardView(PlayerScript.Leaderboard);
    }

    public void ReplaysClick()
    {
        SoundBoard.Cue(this, SoundNames.Click);
        // With no replay screen registered, the click only sounds.
        GameObject.World!.Services.ShowReplays?.Invoke();
    }

    public void ShowAchievementsUI()
    {
        SoundBoard.Cue(this, SoundNames.Click);
        GamesService.Active.ShowAchievementsView();
    }

    public void CustClick()
    {
        SoundBoard.Cue(this, SoundNames.Click);
        // A build without the customisation screen leaves the button without effect.
        if (GameScript.custCanv is { } screen)
            Scene.Clone(screen);
    }

    public void SettingsClick()
    {
        // One settings screen at a time: a second press while it is open clones nothing.
        if (!SettingsScript.IsOpen && settings is not null)
            Scene.Clone(settings);
    }

    public void QuitClick() => Scene.Quit();

    public void AudioClick()
    {
        SoundBoard.Cue(this, SoundNames.Click);
        var icon = Scene.FindWithTag(Tags.AudioButton)!.GetComponent<UiImage>()!;
        var music = Scene.Find("Audio")?.GetComponent<AudioSource>();
        // InitialScript.one is true while music is on. Start reads it through MusicIcon, so the
        // icon of a rebuilt menu matches the last choice; flag and icon change even when no Audio
        // object is found.
        if (InitialScript.one)
        {
            icon.Sprite = Resources.LoadSprite("AudioMut");
            InitialScript.one = false;
            music?.Pause();
        }
        else
        {
            icon.Sprite = Resources.LoadSprite("Audio");
            InitialScript.one = true;
            // Only a paused source can resume; one that was not paused here, as when the menu
            // began muted, has to be started.
            if (music is { IsPaused: true })
                music.UnPause();
            else
                music?.Play();
        }
    }

    private static Sprite? MusicIcon() => Resources.LoadSprite(InitialScript.one ? "Audio" : "AudioMut");

    private void Pulse()
    {
        c = leadBut!.Color;
        // The alpha falls while the sine is positive: at 0.025 a frame that is 125 frames, about
        // 0.875 in all, before it climbs back.
        c.a += MathF.Sin(trigSin) > 0 ? -0.007f : 0.007f;
        leadBut.Color = c;
        // The whole colour is copied, so these controls also take the leaderboard button's tint,
        // not just its alpha.
        audioBut!.Color = c;
        cBut!.Color = c;
        plImg!.Color = c;
        acBut!.Color = c;
    }

    private void Sway()
    {
        var scale = rt!.LocalScale;
        // The cosine stays positive for the first 104 frames, taking berb to about 4.16 and the
        // scale up by about 0.06; after that each direction lasts about 209 frames, swinging to
        // either side of the start.
        if (MathF.Cos(trigCos) > 0)
        {
            berb += 0.04f;
            scale.X += 0.0006f;
            scale.Y += 0.0006f;
        }
        else
        {
            berb -= 0.04f;
            scale.X -= 0.0006f;
            scale.Y -= 0.0006f;
        }
        rt.LocalScale = scale;
    }

    private void SlideOut()
    {
        Slide(but, 0, -20);
        Slide(title, 0, 20);
        Slide(lead, -20, -20);
        Slide(abut, -20, -20);
        Slide(prvEm, -20, -20);
        Slide(audiob, 20, -20);
        Slide(txt, -20, 20);
        Slide(custBut, 20, 20);
        Slide(plTxt, 0, -20);
        Slide(settingsBut, 0, -20);
        Slide(replaysBut, 0, -20);
        Slide(quitBut, 0, -20);
        Slide(daily, 0, -20);
    }

    /// <summary>
    /// Moves by a fixed step per call, so the parts keep travelling for as long as Update sees the
    /// menu leaving.
    /// </summary>
    private static void Slide(UiRect? element, float x, float y) => element?.Transform.Translate(new Vector3(x, y, 0));
}
