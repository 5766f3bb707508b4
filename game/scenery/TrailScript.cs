using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>A trail particle: shrinks and fades every frame, gone once almost invisible.</summary>
public class TrailScript : Behaviour
{
    // Looked up once: a particle a frame, each fading every frame.
    private SpriteRenderer renderer = null!;

    public override void Awake() => renderer = GetComponent<SpriteRenderer>()!;

    public override void Update()
    {
        Transform.LocalScale -= new Vector3(0.007f);
        var c = renderer.Color;
        renderer.Color = c.WithAlpha(c.a - 0.0175f);
        if (renderer.Color.a < 0.057f)
            Scene.Destroy(GameObject);
    }
}
