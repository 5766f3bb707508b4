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
                GameScript.loliOk = true;
                GameScript.itemOk = true;
                break;
            case "Beer":
                GameScript.beerOk = true;
                GameScript.itemOk = true;
                IncrementAchievement(Beers, 1);
                break;
            case "Shield":
                TakeShield();
                break;
            case "Gun":
                GameScript.itemOk = true;
                GameScript.gunOk = true;
                GameScript.gone = true;
                break;
            case "Flashlight":
                GameScript.flashlightOk = true;
                GameScript.itemOk = true;
                GameScript.gone = true;
                break;
            case "IceCream":
                GameScript.iceOk = true;
                GameScript.itemOk = true;
                break;
            case "Donnut":
                GameScript.donnutOk = true;
                GameScript.itemOk = true;
                break;
            case "Poop":
                break;
            default:
                return;
        }
        World.Current.State<RunTally>().ItemTaken(other.Tag);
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
        Scene.Clone(canv!);
        if (zombie.GetComponent<ZombieScript>() is { } touched)
            touched.dying = true;
        var s = GameScript.score;
        SaveBest(s);
        PostToLeaderboard(s);
        World.Current.State<RunTally>().Deaths++;
        World.Current.State<RunTally>().Scores.Add(s);
    }

    /// <summary>Rewrites the best-score file with the larger of the stored best and this run.</summary>
    private static void SaveBest(int s)
    {
        var stored = SaveLoadScript.LoadScore();
        if (stored is null)
            Log.Info("The best-score file holds no score; counting the best as 0");
        if ((stored?.highscore ?? 0) < s)
            SaveLoadScript.SaveScore(s);
        else
            SaveLoadScript.SaveScore(SaveLoadScript.LoadScore()?.highscore ?? 0);
    }
}
