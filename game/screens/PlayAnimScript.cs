using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>Makes a UI element breathe by stretching it up and down.</summary>
public class PlayAnimScript : Behaviour
{
    private UiRect? rt;
    private float trig;

    public override void Start()
    {
        rt = GetComponent<UiRect>();
        trig = 0;
    }

    public override void Update()
    {
        var scale = rt!.LocalScale;
        scale.Y += MathF.Cos(trig) > 0 ? 0.003f : -0.003f;
        rt.LocalScale = scale;
        trig += 0.05f;
    }
}
