using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game;

/// <summary>
/// The game-over panel: slides its parts in, restarts the game scene or, after a rewarded
/// advertisement, puts the emoji back into the run (at most twice between restarts).
/// </summary>
public class GameOverScript : Behaviour
{
    private UiImage? img;
    private UiRect? dead;
    private UiRect? excl;
    private UiRect? res;
    private UiRect? ch;

    public override void Start()
    {
        Scene.Destroy(Scene.FindWithTag("Pause"));
        // The parts are this panel's own, even while an earlier panel is still on its way out.
        img = GameObject.FindChild("OverBack")!.GetComponent<UiImage>();
        dead = GameObject.FindChild("Dead")!.GetComponent<UiRect>();
        excl = GameObject.FindChild("Excl")!.GetComponent<UiRect>();
        res = GameObject.FindChild("Restart")!.GetComponent<UiRect>();
        ch = GameObject.FindChild("SecondChance")!.GetComponent<UiRect>();
        if (PlayerScript.act >= 2)
            Scene.Destroy(Scene.FindWithTag("Sec"));
        World.Current.State<RunTally>().GameOvers++;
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
        var restartInPlace = p.Y >= -500;
        if (!restartInPlace)
            res.LocalPosition = p with { Y = p.Y + 20 };
        if (ch.IsAlive() && ch.LocalPosition.Y < 145)
        {
            p = ch.LocalPosition;
            ch.LocalPosition = p with { Y = p.Y + 20 };
        }
        // Keys count once the restart button has arrived, so a jump pressed at the moment of death does not restart.
        if (restartInPlace && (GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.Space)))
            Back();
    }

    public void Back()
    {
        SoundBoard.Cue(this, SoundNames.Click);
        PlayerScript.UnlockAchievement(PlayerScript.Restart);
        PlayerScript.act = 0;
        PlayerScript.first = true;
        PlayerScript.second = true;
        PlayerScript.third = true;
        World.Current.State<RunTally>().Restarts++;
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
        if (Scene.Find("Player")?.GetComponent<SpriteRenderer>() is { } player)
            player.Sprite = PlayerScript.oldSprite;
        PlayerScript.UnlockAchievement(PlayerScript.SecondChance);
        World.Current.State<RunTally>().SecondChances++;
        Scene.Destroy(GameObject);
    }
}
