/*
 * Tells from the tag of the object's parent which side of the track it lies on, and so which way
 * the emoji passes it and which way is inward. Update copies position and colour into vect and
 * color, lets Passed change the copies, then writes them back. Start needs an object tagged Player
 * in the scene.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// A pick-up or a poop: pulses while it waits and is removed by whatever touches it. Poop
/// that the emoji has passed sinks inward and fades; touching poop costs a point.
/// </summary>
public class ItemScript : Behaviour
{
    private const float PassMargin = 0.75f;

    private Color color;
    private Transform? trans;
    private Vector2 vect;
    private SpriteRenderer? spriteRenderer;
    private bool dying;
    private float cosInd;

    public override void Awake() => cosInd = 0;

    public override void Start()
    {
        trans = Scene.FindWithTag(Tags.Player)!.Transform;
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    public override void Update()
    {
        Pulse();
        var z = Transform.Position;
        vect = new Vector2(z.X, z.Y);
        color = spriteRenderer!.Color;
        var e = trans!.Position;
        switch (Transform.Parent?.Tag)
        {
            case Tags.SpawnUp:
                // Once dying is set, the sinking goes on even when the position test no longer
                // holds.
                if ((PlayerScript.z1 && e.X - PassMargin > z.X) || dying)
                    Passed(new Vector2(0, -0.02f), 0.015f, z.Y <= 2.05f);
                break;
            case Tags.SpawnRight:
                if ((PlayerScript.z2 && e.Y + PassMargin < z.Y) || dying)
                    Passed(new Vector2(-0.02f, 0), 0.02f, z.X <= 5.05f);
                break;
            case Tags.SpawnDown:
                if ((PlayerScript.z3 && e.X + PassMargin < z.X) || dying)
                    Passed(new Vector2(0, 0.02f), 0.015f, z.Y >= -2.05f);
                break;
            case Tags.SpawnLeft:
                if ((PlayerScript.z4 && e.Y - PassMargin > z.Y) || dying)
                    Passed(new Vector2(0.02f, 0), 0.02f, z.X >= -5.05f);
                break;
        }
        Transform.Position = new Vector3(vect.X, vect.Y, 0);
        spriteRenderer.Color = color;
    }

    public override void OnContact(GameObject other)
    {
        if (Tag == Tags.Poop)
            GameScript.score -= 1;
        Scene.Destroy(GameObject);
    }

    /// <summary>The size swings between 0.5 and 0.8, resting at each bound for a while.</summary>
    private void Pulse()
    {
        cosInd += 0.03f;
        // The cosine keeps its sign for about 105 frames, while crossing the range of 0.3 at 0.003
        // a frame takes 100, so the size rests at a bound for about 5 frames.
        var b = MathF.Cos(cosInd) > 0 ? 0.003f : -0.003f;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(
            GameMath.Clamp(s.X + b, 0.5f, 0.8f),
            GameMath.Clamp(s.Y + b, 0.5f, 0.8f),
            GameMath.Clamp(s.Z + b, 0.5f, 0.8f));
        // From 524288 on, adding 0.03 to a float changes nothing, and the pulse would stop.
        if (cosInd >= 100000)
            cosInd = 0;
    }

    /// <summary>
    /// The bound is tested on the position before this frame's step. Anything but poop stays where
    /// it is, so it is removed here only if it already lies within the bound.
    /// </summary>
    private void Passed(Vector2 poopStep, float poopFade, bool reachedBound)
    {
        dying = true;
        if (Tag == Tags.Poop)
        {
            vect += poopStep;
            color.a -= poopFade;
        }
        if (reachedBound)
            Scene.Destroy(GameObject);
    }
}
