using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>Makes its object's sprite fade in from transparent white as it appears.</summary>
public class ISpawnScript : Behaviour
{
    private SpriteRenderer? sp;
    private bool start;

    public override void Start()
    {
        start = true;
        sp = GetComponent<SpriteRenderer>();
        sp!.Color = new Color(1, 1, 1, 0);
    }

    public override void Update()
    {
        var c = sp!.Color;
        if (c.a < 1 && start)
            sp.Color = new Color(c.r, c.g, c.b, c.a + 0.02f);
        else
            start = false;
    }
}
