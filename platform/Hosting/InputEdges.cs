namespace Loopmoji.Platform;

/// <summary>
/// What happened to the player's hands between two logic steps, when drawn frames and steps
/// do not match one to one: a press in a frame that ran no step waits for the next step,
/// and catch-up steps after the first see the keys held but no new press.
/// </summary>
public static class InputEdges
{
    /// <summary>The same hands with this frame's presses and releases already taken.</summary>
    public static InputSnapshot Held(in InputSnapshot input)
    {
        var held = input;
        held.KeysDown = 0;
        held.PointerDown = false;
        held.PointerUp = false;
        if (held.TouchPhase == TouchPhase.Began)
            held.TouchPhase = TouchPhase.Stationary;
        else if (held.TouchPhase is TouchPhase.Ended or TouchPhase.Canceled)
            held.TouchCount = 0;
        return held;
    }

    /// <summary>Adds to <paramref name="now"/> the presses and releases of a frame no step has seen.</summary>
    public static void Carry(ref InputSnapshot now, in InputSnapshot unseen)
    {
        now.KeysDown |= unseen.KeysDown;
        now.PointerDown |= unseen.PointerDown;
        now.PointerUp |= unseen.PointerUp;
        if (unseen.TouchPhase == TouchPhase.Began && now.TouchPhase is TouchPhase.Moved or TouchPhase.Stationary)
            now.TouchPhase = TouchPhase.Began;
        else if (unseen.TouchPhase is TouchPhase.Ended or TouchPhase.Canceled && unseen.TouchCount > 0 && now.TouchCount == 0)
        {
            now.TouchCount = unseen.TouchCount;
            now.TouchPhase = unseen.TouchPhase;
            now.TouchPosition = unseen.TouchPosition;
        }
    }
}
