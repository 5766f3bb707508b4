namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// A pad's left stick as the d-pad: pushed past most of its travel it presses that
/// direction once, and only once it has come back near the middle can it press again,
/// so a stick resting at an edge does not run the focus away.
/// </summary>
internal struct StickFocus
{
    public const float Press = 0.6f;
    public const float Release = 0.35f;

    private Key held;
    private bool holding;

    /// <summary>The direction pressed by this reading (y down, as pads report it), if any.</summary>
    public Key? Read(float x, float y)
    {
        var (ax, ay) = (MathF.Abs(x), MathF.Abs(y));
        if (holding)
        {
            if (MathF.Max(ax, ay) >= Release)
                return null;
            holding = false;
        }
        if (MathF.Max(ax, ay) < Press)
            return null;
        held = ax > ay ? (x > 0 ? Key.PadRight : Key.PadLeft) : (y > 0 ? Key.PadDown : Key.PadUp);
        holding = true;
        return held;
    }

    /// <summary>The direction held since its press, for the snapshot's held keys.</summary>
    public readonly Key? Held => holding ? held : null;
}
