using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The flashlight lying beside the track: the emoji takes it by touching it, and it is gone.
/// It shows only once a run is on, and breathes as the other pick-ups do; both are looks
/// only (the renderer's), so where it lies and what the run does stay as they were.
/// </summary>
public class FlashlightScript : Behaviour
{
    private const float PulseStep = 0.003f;
    private const float Smallest = 0.5f;
    private const float Largest = 0.8f;

    private SpriteRenderer? spriteRenderer;
    private float phase;
    private float size;

    public override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        size = Transform.LocalScale.X;
    }

    public override void Update()
    {
        spriteRenderer!.Enabled = GameScript.beginGame;
        phase += 0.03f;
        size = GameMath.Clamp(size + (MathF.Cos(phase) > 0 ? PulseStep : -PulseStep), Smallest, Largest);
        spriteRenderer.DrawScale = size / Transform.LocalScale.X;
    }

    public override void OnContact(GameObject other)
    {
        if (other.Tag == Tags.Player)
            Scene.Destroy(GameObject);
    }
}
