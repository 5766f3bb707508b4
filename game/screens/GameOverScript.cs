using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game;

/// <summary>
/// The game-over panel: slides its parts in, restarts the game scene or, after a rewarded
/// advertisement, puts the emoji back into the run (at most twice between restarts). Its
/// buttons take Enter and the pad's south button a second after death, never Space, so a
/// jump pressed as the run ends keeps the panel.
/// </summary>
public class GameOverScript : Behaviour
{
    private UiImage? img;
    private UiRect? dead;
    private UiRect? excl;
    private UiRect? res;
    private UiRect? ch;
    private GameObject? pauseControl;

    public override void Start()
    {
        // Hidden, not destroyed: a second chance brings the pause control (and the pause keys) back.
        pauseControl = Scene.FindWithTag(Tags.Pause);
        if (pauseControl is not null)
            pauseControl.ActiveSelf = false;
        // The parts are this panel's own, even while an earlier panel is still on its way out.
        img = GameObject.FindChild("OverBack")!.GetComponent<UiImage>();
        dead = GameObject.FindChild("Dead")!.GetComponent<UiRect>();
        excl = GameObject.FindChild("Excl")!.GetComponent<UiRect>();
        res = GameObject.FindChild("Restart")!.GetComponent<UiRect>();
        ch = GameObject.FindChild("SecondChance")!.GetComponent<UiRect>();
        if (PlayerScript.act >= 2)
        {
            Scene.Destroy(Scene.FindWithTag(Tags.SecondChance));
            // Alone, restart stands in the middle however large the panel has grown.
            GameObject.FindChild("RestartSlot")!.GetComponent<UiAnchor>()!.StayHome();
        }
        World.State<RunTally>().GameOvers++;
    }

    public override void Update()
    {
        if (img!.Color.a < 0.55f)
            img.Color = img.Color.WithAlpha(img.Color.a + 0.01f);
        var p = dead!.LocalPosition;
        if (p.X < -150)
            dead.LocalPosition = p with { X = p.X + 27.5f };
        p = excl!.LocalPosition;
        if (p.X > 350)
            excl.LocalPosition = p with { X = p.X - 25 };
        p = res!.LocalPosition;
        if (p.Y < -500)
            res.LocalPosition = p with { Y = p.Y + 20 };
        if (ch.IsAlive() && ch.LocalPosition.Y < 145)
        {
            p = ch.LocalPosition;
            ch.LocalPosition = p with { Y = p.Y + 20 };
        }
    }

    public void Back()
    {
        Log.Info("Restart");
        SoundBoard.Cue(this, SoundNames.Click);
        PlayerScript.UnlockAchievement(PlayerScript.Restart);
        PlayerScript.act = 0;
        PlayerScript.first = true;
        PlayerScript.second = true;
        PlayerScript.third = true;
        World.State<RunTally>().Restarts++;
        Scene.Load(Scene.ActiveName);
        if (GameRandom.Range(0, 2) == 1 && Advertising.Client.IsReady("video"))
            Advertising.Client.Show("video");
    }

    public void AnotherChance()
    {
        if (!Advertising.Client.IsReady("rewardedVideo"))
            return;
        if (PlayerScript.act >= 3)
            return;
        SoundBoard.Cue(this, SoundNames.Click);
        PlayerScript.act += 1;
        Advertising.Client.Show("rewardedVideo");
        PlayerScript.Life = 1;
        PlayerScript.speed = PlayerScript.oldSpeed;
        if (Scene.Find(Scenes.PlayerRig.Name)?.GetComponent<SpriteRenderer>() is { } player)
            player.Sprite = PlayerScript.oldSprite;
        PlayerScript.UnlockAchievement(PlayerScript.SecondChance);
        World.State<RunTally>().SecondChances++;
        if (pauseControl.IsAlive())
            pauseControl.ActiveSelf = true;
        Scene.Destroy(GameObject);
    }
}
