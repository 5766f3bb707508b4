using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The gun's projectile: gone at its first contact, which counts as a hit, or after three seconds.</summary>
public class BurritoScript : Behaviour
{
    private float span;
    private float interval;

    public override void Start()
    {
        interval = 3;
        span = GameTime.Time + interval;
    }

    public override void Update()
    {
        if (GameTime.Time > span)
            Scene.Destroy(GameObject);
    }

    public override void OnContact(GameObject other)
    {
        GunScript.killCt += 1;
        SoundBoard.Cue(this, SoundNames.Splat, 0.05f);
        Scene.Destroy(GameObject);
    }
}
