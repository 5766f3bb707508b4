using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// Item effects: a pick-up (re)starts an 8-second deadline; while it runs, the first
/// camera effect raised shakes, sways or recolours the view and the gun or lantern is
/// attached; once it passes, the camera eases back to where it was at the first frame.
/// With reduced motion the camera stays still and the colour drifts slowly instead of
/// flashing; the random draws are the same, so the run plays out the same.
/// </summary>
public partial class GameScript
{
    private void EffectPass()
    {
        if (itemOk)
        {
            span = GameTime.Time + interval;
            itemOk = false;
        }
        if (span > GameTime.Time)
        {
            RunFirstRaised(EffectSlot.Camera);
            RunFirstRaised(EffectSlot.Attachment);
            return;
        }
        CameraReset();
    }

    /// <summary>The step of the slot's first raised effect, by rank.</summary>
    private void RunFirstRaised(EffectSlot slot)
    {
        var run = World.State<RunState>();
        foreach (var effect in PickUps.Effects)
        {
            if (effect.Slot == slot && effect.Raised(run))
            {
                effect.Step(this);
                return;
            }
        }
    }

    private void CameraReset()
    {
        var run = World.State<RunState>();
        foreach (var effect in PickUps.Effects)
            effect.Raised(run) = false;
        Scene.Destroy(gobj);
        Scene.Destroy(lobj);
        cam!.BackgroundColor = PlaySettings.Now.ReducedMotion ? ColourDrift.Towards(cam.BackgroundColor, oldColor) : oldColor;
        var camTransform = cam.Transform;
        var p = camTransform.Position;
        camTransform.Position = new Vector3(GameMath.Lerp(p.X, oldVect.X, 0.01f), GameMath.Lerp(p.Y, oldVect.Y, 0.01f), p.Z);
        camTransform.Rotation = GameMath.Slerp(Transform.Rotation, oldQuat, GameTime.DeltaTime);
        camRotation = 0;
        trigInd = 0;
    }

    public void LoliEffects()
    {
        var still = PlaySettings.Now.ReducedMotion;
        if (spanLoli < GameTime.Time)
        {
            var flash = GameRandom.ColorHsv();
            if (!still)
                cam!.BackgroundColor = flash;
            spanLoli = GameTime.Time + intervalLoli;
        }
        if (still)
            cam!.BackgroundColor = ColourDrift.Towards(cam.BackgroundColor, ColourDrift.Hue(oldColor, GameTime.Time));
        vect = cam!.Transform.Position;
        vect.X += GameRandom.Range(-0.15f, 0.15f);
        vect.Y += GameRandom.Range(-0.15f, 0.15f);
        vect.X = GameMath.Clamp(vect.X, -1.2f, 1.2f);
        vect.Y = GameMath.Clamp(vect.Y, -1.2f, 1.2f);
        if (!still)
            cam.Transform.Position = vect;
    }

    public void BeerEffects()
    {
        trigInd += 0.03f;
        vect = cam!.Transform.Position;
        quat = GameMath.Euler(0, 0, camRotation);
        var step = MathF.Cos(trigInd) > 0 ? -1f : 1f;
        camRotation = GameMath.Clamp(camRotation + (0.5f * step), -40, 40);
        vect.Z = GameMath.Clamp(vect.Z + (0.015f * step), -16, -10);
        if (PlaySettings.Now.ReducedMotion)
            return;
        cam.Transform.Rotation = GameMath.Slerp(Transform.Rotation, quat, GameTime.DeltaTime);
        cam.Transform.Position = vect;
    }

    public void IceEffects()
    {
        trigInd += 0.03f;
        quat = GameMath.Euler(camRotation, 0, 0);
        Sway(0.55f);
    }

    public void DonnutEffects()
    {
        trigInd += 0.03f;
        quat = GameMath.Euler(0, camRotation, 0);
        Sway(0.35f);
    }

    /// <summary>Pitch or yaw sway: step the angle, turn towards the target taken before the step.</summary>
    private void Sway(float step)
    {
        camRotation = MathF.Cos(trigInd) > 0
            ? GameMath.Clamp(camRotation - step, -21, 21)
            : GameMath.Clamp(camRotation + step, -21, 21);
        if (!PlaySettings.Now.ReducedMotion)
            cam!.Transform.Rotation = GameMath.Slerp(Transform.Rotation, quat, GameTime.DeltaTime);
    }

    public void GunEffects()
    {
        if (!gone)
            return;
        RemoveAttachments();
        gobj = Scene.Clone(gun!, playerTrans);
        PlaceAhead(gobj, 1f);
        gone = false;
    }

    public void FlashlightEffects()
    {
        if (!gone)
            return;
        RemoveAttachments();
        lobj = Scene.Clone(olight!, playerTrans);
        gobj = Scene.Clone(lantern!, playerTrans);
        PlaceAhead(gobj, 0.9f);
        gone = false;
    }

    /// <summary>
    /// A new pick-up replaces what the last one attached; the reset only removes what the
    /// references name, so an earlier gun would otherwise ride along for good.
    /// </summary>
    private void RemoveAttachments()
    {
        Scene.Destroy(gobj);
        Scene.Destroy(lobj);
    }

    /// <summary>Ahead of the player along its leg, 0.05 towards the outside of the track.</summary>
    private void PlaceAhead(GameObject obj, float ahead)
    {
        var p = playerTrans!.Position;
        Vector3? place = PlayerScript.z1 ? new Vector3(p.X + ahead, p.Y + 0.05f, 0)
            : PlayerScript.z2 ? new Vector3(p.X + 0.05f, p.Y - ahead, 0)
            : PlayerScript.z3 ? new Vector3(p.X - ahead, p.Y - 0.05f, 0)
            : PlayerScript.z4 ? new Vector3(p.X - 0.05f, p.Y + ahead, 0)
            : null;
        if (place is { } position)
            obj.Transform.Position = position;
    }
}
