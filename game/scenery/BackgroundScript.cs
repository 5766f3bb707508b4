using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The sky picture: its opacity breathes slowly between about 0.7 and 1, and every
/// 2.5 seconds of game time it releases a cloud just off the left edge of the view.
/// </summary>
public class BackgroundScript : Behaviour
{
    public GameObject? cloud;
    public Transform? spawner;

    private GameObject? interm;
    private SpriteRenderer? sr;
    private Color color;
    private bool ok1;
    private bool ok2;
    private float span;
    private float interval;
    private float scale;

    public override void Start()
    {
        sr = GetComponent<SpriteRenderer>();
        ok1 = false;
        ok2 = false;
        interval = 2.5f;
        span = GameTime.Time;
    }

    public override void Update()
    {
        ChangeOpacity();
        if (span < GameTime.Time)
            ReleaseCloud();
    }

    private void ReleaseCloud()
    {
        var cameraZ = Scene.FindWithTag(Tags.MainCamera)!.Transform.Position.Z;
        var y = GameRandom.Range(-6f, 6f);
        // Past −10.2 the camera has flown in for play; before that it still shows the menu.
        var x = (double)cameraZ > -10.2 ? -11f : -19f;
        spawner!.Position = new Vector3(x, y, spawner.Position.Z);
        interm = Scene.Clone(cloud!, spawner);
        interm.Transform.SetParent(null, keepWorldPose: true);
        scale = GameRandom.Range(1f, 4f);
        interm.Transform.LocalScale = new Vector3(scale, scale, scale);
        span = GameTime.Time + interval;
    }

    /// <summary>
    /// Fades out from exactly 1 and back in from below 0.7, a step of 0.001 a frame. The turn
    /// looks at the alpha before this frame's step, so each end overshoots by one step.
    /// </summary>
    private void ChangeOpacity()
    {
        color = sr!.Color;
        var before = color.a;
        if (ok1)
            color.a -= 0.001f;
        else if (ok2)
            color.a += 0.001f;
        if ((double)before < 0.7)
        {
            ok2 = true;
            ok1 = false;
        }
        else if (before == 1)
        {
            ok2 = false;
            ok1 = true;
        }
        sr.Color = color;
    }
}
