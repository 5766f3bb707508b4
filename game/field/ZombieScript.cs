/*
 * Carries a zombie from its spawn puff to its removal. Each Update copies position and colour into
 * fields, picks the leg by the tag of the parent spawn point, lets Die change the copies, then
 * writes them back. Dying begins when the emoji passes on that leg, or when OnContact or
 * EndsTheRun sets the flag; Die then runs every frame until the zombie reaches its inner bound.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// A zombie standing on the track. Once the emoji has passed it on its own leg (or it is
/// shot, or touched by a shielded emoji) it dies: scores once, sinks inward while fading,
/// and is removed 0.45 units inside the line.
/// </summary>
public class ZombieScript : Behaviour
{
    private const float PassMargin = 0.75f;
    private const float FadePerFrame = 0.015f;

    private float dyingSpeed;
    private Transform? trans;
    private Animator? anim;
    private SpriteRenderer? spriteRenderer;
    private Color color;
    private Vector2 vect;
    public bool dying;
    private bool scoring;
    public GameObject? appear;
    private GameObject? reff;
    private bool arot;

    public override void Start()
    {
        trans = Scene.FindWithTag(Tags.Player)!.Transform;
        anim = GetComponent<Animator>();
        spriteRenderer = GetComponent<SpriteRenderer>();
        dying = false;
        scoring = true;
        arot = true;
    }

    public override void Update()
    {
        AppearanceEffect();
        var z = Transform.Position;
        vect = new Vector2(z.X, z.Y);
        color = spriteRenderer!.Color;
        var e = trans!.Position;
        var walker = GameObject.Name.Contains("Walker", StringComparison.Ordinal);
        // Position alone cannot tell that the zombie was passed: an emoji at X 0 on the top leg is
        // already left of a bottom zombie at X 4. Hence the test of the leg flag as well.
        switch (Transform.Parent?.Tag)
        {
            case Tags.SpawnUp:
                if ((PlayerScript.z1 && e.X - PassMargin > z.X) || dying)
                    Die(walker ? 0.0125f : 0.01f, new Vector2(0, -1), z.Y <= 2.05f);
                break;
            case Tags.SpawnRight:
                if ((PlayerScript.z2 && e.Y + PassMargin < z.Y) || dying)
                    Die(0.015f, new Vector2(-1, 0), z.X <= 5.05f);
                break;
            case Tags.SpawnDown:
                if ((PlayerScript.z3 && e.X + PassMargin < z.X) || dying)
                    Die(walker ? 0.0125f : 0.01f, new Vector2(0, 1), z.Y >= -2.05f);
                break;
            case Tags.SpawnLeft:
                if ((PlayerScript.z4 && e.Y - PassMargin > z.Y) || dying)
                    Die(0.015f, new Vector2(1, 0), z.X >= -5.05f);
                break;
        }
        Transform.Position = new Vector3(vect.X, vect.Y, 0);
        spriteRenderer.Color = color;
    }

    public override void OnContact(GameObject other)
    {
        if ((other.Tag == Tags.Player && PlayerScript.Life >= 2) || other.Tag == Tags.Burrito)
        {
            // Tested before dying is set below, so a second hit, or a shot at a zombie already
            // passed, adds nothing to the tally.
            if (other.Tag == Tags.Burrito && !dying)
                World.State<RunTally>().ZombiesShot++;
            GetComponent<BoxCollider2D>()!.Enabled = false;
            dying = true;
        }
    }

    /// <summary>The zombie the emoji ran into falls too, but scores nothing: the run's score is the one already saved.</summary>
    public void EndsTheRun()
    {
        dying = true;
        scoring = false;
    }

    /// <summary>The puff rises, grows and fades from the spawn point; made once, in the first frame.</summary>
    private void AppearanceEffect()
    {
        if (arot)
        {
            reff = Scene.Clone(appear!, Transform.Parent);
            arot = false;
        }
        // The puff loses 0.01 alpha a frame, so from full opacity it lasts about 100 frames; once
        // destroyed, it ends the method here.
        if (!reff.IsAlive())
            return;
        var puff = reff!.GetComponent<SpriteRenderer>()!;
        var c = puff.Color;
        puff.Color = c.WithAlpha(c.a - 0.01f);
        var s = reff.Transform.LocalScale;
        reff.Transform.LocalScale = new Vector3(s.X + 0.01f, s.Y + 0.01f, s.Z);
        reff.Transform.Translate(Vector3.UnitY / 200);
        if (puff.Color.a < 0.01f)
            Scene.Destroy(reff);
    }

    private void Die(float inwardSpeed, Vector2 inward, bool reachedBound)
    {
        // Latched because the leg flag drops when the emoji turns the corner; without it the
        // zombie would stop halfway through its fall.
        dying = true;
        dyingSpeed = inwardSpeed;
        anim!.SetTrigger("Die");
        vect += inward * dyingSpeed;
        color.a -= FadePerFrame;
        if (scoring)
        {
            GameScript.score += 1;
            // At zero lives the speed has been set to 0, and the clamp would lift it to 0.04 and
            // move the dead emoji. Otherwise about 850 scoring zombies take it from 0.04 to 0.057.
            if (PlayerScript.Life != 0)
                PlayerScript.speed = GameMath.Clamp(PlayerScript.speed + 0.00002f, 0.04f, 0.057f);
            scoring = false;
            World.State<RunTally>().ZombiesScored++;
            SoundBoard.Cue(this, SoundNames.Point, 0.06f);
        }
        // The bound was tested on the position before this frame's step, so removal comes one
        // frame after crossing it.
        if (reachedBound)
            Scene.Destroy(GameObject);
    }
}
