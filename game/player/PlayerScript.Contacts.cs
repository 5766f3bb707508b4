using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>What the emoji touches, by tag: zombies cost a life or end the run, pick-ups raise their effect.</summary>
public partial class PlayerScript
{
    public override void OnContact(GameObject other)
    {
        switch (other.Tag)
        {
            case "Zombie":
                ZombieContact(other);
                return;
            case "Loli":
                GameScript.loliOk = Raised(GameScript.loliOk, nameof(GameScript.loliOk));
                GameScript.itemOk = true;
                break;
            case "Beer":
                GameScript.beerOk = Raised(GameScript.beerOk, nameof(GameScript.beerOk));
                GameScript.itemOk = true;
                IncrementAchievement(Beers, 1);
                break;
            case "Shield":
                TakeShield();
                break;
            case "Gun":
                GameScript.itemOk = true;
                GameScript.gunOk = Raised(GameScript.gunOk, nameof(GameScript.gunOk));
                GameScript.gone = true;
                break;
            case "Flashlight":
                GameScript.flashlightOk = Raised(GameScript.flashlightOk, nameof(GameScript.flashlightOk));
                GameScript.itemOk = true;
                GameScript.gone = true;
                break;
            case "IceCream":
                GameScript.iceOk = Raised(GameScript.iceOk, nameof(GameScript.iceOk));
                GameScript.itemOk = true;
                break;
            case "Donnut":
                GameScript.donnutOk = Raised(GameScript.donnutOk, nameof(GameScript.donnutOk));
                GameScript.itemOk = true;
                break;
            case "Poop":
                break;
            default:
                return;
        }
        World.State<RunTally>().ItemTaken(other.Tag);
    }

    /// <summary>An effect flag goes up; raised while it was down, the effect counts as started.</summary>
    private bool Raised(bool wasRaised, string name)
    {
        if (!wasRaised)
            World.State<RunTally>().EffectStarted(name);
        return true;
    }

    /// <summary>A new shield replaces the indicator of the last one and absorbs two more hits.</summary>
    private void TakeShield()
    {
        if (sobjf.IsAlive())
            Scene.Destroy(sobjf);
        sobjf = Scene.Clone(sob!);
        Life += 2;
    }

    private void ZombieContact(GameObject zombie)
    {
        var old = Life;
        Life = old - 1;
        if (old != 1)
        {
            UnlockAchievement(ShieldHit);
            return;
        }
        oldSpeed = speed;
        speed = 0;
        jump = 0;
        sr!.Sprite = deathSprite;
        var panel = Scene.Clone(canv!);
        if (zombie.GetComponent<ZombieScript>() is { } touched)
            touched.EndsTheRun();
        var s = GameScript.score;
        if (SaveBest(s))
        {
            GameOverSound.MarkNewBest(panel);
            RunResultScript.MarkNewBest(panel);
        }
        PostToLeaderboard(s);
        World.State<RunTally>().Deaths++;
        World.State<RunTally>().Scores.Add(s);
    }

    /// <summary>Rewrites the best-score file with the larger of the stored best and this run; true when this run is the new best.</summary>
    private static bool SaveBest(int s)
    {
        var stored = SaveLoadScript.LoadScore();
        if (stored is null)
            Log.Info("The best-score file holds no score; counting the best as 0");
        if ((stored?.highscore ?? 0) < s)
        {
            SaveLoadScript.SaveScore(s);
            return true;
        }
        SaveLoadScript.SaveScore(SaveLoadScript.LoadScore()?.highscore ?? 0);
        return false;
    }
}
