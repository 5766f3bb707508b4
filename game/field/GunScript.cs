using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The gun that rides beside the emoji during the gun effect: one burrito a second along
/// its barrel, with a puff of smoke at the muzzle.
/// </summary>
public class GunScript : Behaviour
{
    public const string FireTrigger = "Fire";

    /// <summary>Burrito hits since the current gun appeared; three earn the gun achievement.</summary>
    public static int killCt
    {
        get => World.Current.State<RunState>().killCt;
        set => World.Current.State<RunState>().killCt = value;
    }

    public GameObject? smoke;
    private GameObject? sobj;
    public GameObject? bullet;
    private GameObject? bobj;
    public Transform? origin;
    public Transform? target;
    public Transform? smokePlace;
    private float span;
    private float interval;
    private Animator? anim;

    public override void Start()
    {
        interval = 1;
        span = GameTime.Time + 1;
        anim = GetComponent<Animator>();
        killCt = 0;
    }

    public override void Update()
    {
        if (killCt >= 3)
            PlayerScript.UnlockAchievement(PlayerScript.GunHits);
        if (span < GameTime.Time)
            Fire();
        else if (sobj.IsAlive())
            FadeSmoke(sobj);
    }

    private void Fire()
    {
        bobj = Scene.Clone(bullet!, origin);
        var aim = target!.Position - origin!.Position;
        bobj.GetComponent<Body2D>()!.Velocity = 10 * new Vector2(aim.X, aim.Y);
        // Once fired it flies on its own, whatever the emoji does next.
        bobj.Transform.SetParent(null, keepWorldPose: true);
        anim!.SetTrigger(FireTrigger);
        SoundBoard.Cue(this, SoundNames.Shot, 0.04f);
        Scene.Destroy(sobj);
        sobj = Scene.Clone(smoke!, smokePlace);
        span = GameTime.Time + interval;
        World.State<RunTally>().ProjectilesFired++;
    }

    private static void FadeSmoke(GameObject puff)
    {
        var renderer = puff.GetComponent<SpriteRenderer>()!;
        var c = renderer.Color;
        renderer.Color = new Color(c.r, c.g, c.b, c.a - 0.125f);
        var s = puff.Transform.LocalScale;
        puff.Transform.LocalScale = new Vector3(s.X + 0.07f, s.Y + 0.07f, s.Z);
    }
}
