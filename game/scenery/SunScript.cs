using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The sun crosses the sky once from right to left: fast while far out, slowly near the
/// middle, where it rests for 15 seconds of game time; it goes once past x −50.
/// </summary>
public class SunScript : Behaviour
{
    public static GameObject? sun
    {
        get => World.Current.State<ScreenState>().sun;
        set => World.Current.State<ScreenState>().sun = value;
    }

    private Vector3 vect;
    private float span;
    private float interval;
    private bool ok;

    public override void Start()
    {
        sun = GameObject;
        ok = true;
        interval = 15;
    }

    public override void Update()
    {
        var x = Transform.Position.X;
        vect = Transform.Position;
        if ((x > 25 || x < -25) && span < GameTime.Time)
        {
            vect.X -= 0.08f;
        }
        else if ((double)x >= -0.1 && (double)x <= 0.1 && ok)
        {
            // The window is wider than a step, so the sun cannot jump over it.
            ok = false;
            span = GameTime.Time + interval;
        }
        else if (span < GameTime.Time)
        {
            vect.X -= 0.02f;
        }
        if (x < -50)
            Scene.Destroy(GameObject);
        Transform.Position = vect;
    }
}
