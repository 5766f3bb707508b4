using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// One step along the leg, the corner turns and the jump. Every test reads the position
/// the step started from; the new position is built in <c>vect</c> and written once.
/// </summary>
public partial class PlayerScript
{
    private void MovementRotationCycle()
    {
        var p = Transform.Position;
        z1 = false;
        z2 = false;
        z3 = false;
        z4 = false;
        vect = new Vector2(p.X, p.Y);

        LegStep();
        LegEnd(p);
        Corners(p);
        Transform.Rotation = GameMath.Slerp(Transform.Rotation, target, GameTime.DeltaTime * smooth);
        JumpStart(p);
        RiseAndFall();

        Transform.Position = new Vector3(vect.X, vect.Y, 0);
    }

    private void LegStep()
    {
        if (first)
        {
            vect.X += speed;
            z1 = true;
        }
        else if (second)
        {
            vect.Y -= speed;
            z2 = true;
        }
        else if (third)
        {
            vect.X -= speed;
            z3 = true;
        }
        else
        {
            vect.Y += speed;
            z4 = true;
        }
    }

    private void LegEnd(Vector3 p)
    {
        if (first && p.X >= rlimit - error)
        {
            first = false;
        }
        else if (second && p.Y <= dlimit + error && !first)
        {
            second = false;
        }
        else if (third && p.X <= llimit + error && !second && !first)
        {
            third = false;
        }
        else if (p.Y >= ulimit - error && !first && !second && !third)
        {
            first = true;
            second = true;
            third = true;
        }
    }

    /// <summary>In a corner region the tilt steps clockwise to the corner's limit; the last corner wraps to 0.</summary>
    private void Corners(Vector3 p)
    {
        f = true;
        if (p.X >= valX && p.Y >= valY)
            Turn(-90);
        if (p.Y <= -valY && p.X >= valX)
            Turn(-180);
        if (p.X <= -valX && p.Y <= -valY)
            Turn(-270);
        if (p.Y >= valY && p.X <= -valX)
        {
            if (tiltAngle > -360 && lastr)
            {
                tiltAngle -= quat;
            }
            else
            {
                lastr = false;
                tiltAngle = 0;
            }
            target = GameMath.RotationZ(tiltAngle);
            f = false;
        }
        else
        {
            lastr = true;
        }
    }

    private void Turn(float limit)
    {
        if (tiltAngle > limit)
            tiltAngle -= quat;
        target = GameMath.RotationZ(tiltAngle);
        f = false;
    }

    private void JumpStart(Vector3 p)
    {
        // A click shorter than a frame is a press too; a press a button took is the button's; a paused or dead emoji starts no jump, which would run on with no lift.
        var pressed = GameInput.GetKeyDown(Key.Space) || GameInput.GetKeyDown(Key.GamepadSouth) || ((GameInput.TouchCount > 0 || GameInput.PointerDown) && !GameInput.PointerOnControl);
        if (!pressed || pause || Life <= 0 || !GameScript.beginGame || jumpr || !(span2 < GameTime.Time) || !InJumpWindow(p) || !f)
            return;
        GetComponent<AudioSource>()!.Play();
        jumpr = true;
        span = GameTime.Time + interval;
        jump = 0.05f;
    }

    private bool InJumpWindow(Vector3 p) =>
        (p.X < valX - 1.5f && p.Y > 2.4f)
        || (p.Y > 1 - valY && p.X > 5.4f)
        || (p.X > 1.5f - valX && p.Y < -2.4f)
        || (p.Y < valY - 1 && p.X < -5.4f);

    /// <summary>Outward while rising, inward while falling; the leg marks keep the fall on the leg the rise ended on.</summary>
    private void RiseAndFall()
    {
        var moving = Life > 0 || pause;
        if (span > GameTime.Time)
        {
            if (moving)
                jump -= jumpRate;
            if (first)
            {
                vect.Y += jump;
                KeepMark(1);
            }
            else if (second)
            {
                vect.X += jump;
                KeepMark(2);
            }
            else if (third)
            {
                vect.Y -= jump;
                KeepMark(3);
            }
            else if (patru)
            {
                vect.X -= jump;
                KeepMark(4);
            }
        }
        else if (jumpr)
        {
            jumpr = false;
            span2 = GameTime.Time + interval;
        }

        if (span2 > GameTime.Time)
        {
            if (moving)
                jump += jumpRate;
            if (first && unu)
            {
                vect.Y -= jump;
                KeepMark(1);
            }
            else if (second && doi)
            {
                vect.X -= jump;
                KeepMark(2);
            }
            else if (third && trei)
            {
                vect.Y += jump;
                KeepMark(3);
            }
            else if (patru)
            {
                vect.X += jump;
                KeepMark(4);
            }
        }
        else
        {
            unu = true;
            doi = true;
            trei = true;
            patru = true;
        }
    }

    /// <summary>A displacement step on a leg clears the marks of the other three legs.</summary>
    private void KeepMark(int leg)
    {
        unu &= leg == 1;
        doi &= leg == 2;
        trei &= leg == 3;
        patru &= leg == 4;
    }
}
