using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>What the emoji touches, by tag: zombies cost a life or end the run, pick-ups do what their rows say.</summary>
public partial class PlayerScript
{
    public override void OnContact(GameObject other)
    {
        if (other.Tag == Tags.Zombie)
        {
            ZombieContact(other);
            return;
        }
        if (PickUps.WithTag(other.Tag) is { } pickUp)
            Take(pickUp);
        else if (other.Tag != Tags.Poop)
            return;
        World.State<RunTally>().ItemTaken(other.Tag);
    }

    /// <summary>Raises the pick-up's effect, which (re)starts the deadline; raised while it was down, the effect counts as started.</summary>
    private void Take(PickUp pickUp)
    {
        if (pickUp.Effect is { } effect)
        {
            ref var raised = ref effect.Raised(World.State<RunState>());
            if (!raised)
                World.State<RunTally>().EffectStarted(effect.Flag);
            raised = true;
            GameScript.itemOk = true;
            if (effect.Slot == EffectSlot.Attachment)
                GameScript.gone = true;
        }
        pickUp.Taken?.Invoke(this);
    }

    /// <summary>A new shield replaces the indicator of the last one and absorbs two more hits.</summary>
    internal void TakeShield()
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
