using System.Numerics;

namespace Loopmoji.Platform;

public enum Key
{
    Space,
    Escape,
    Enter,
    Left,
    Right,
    Up,
    Down,
    F11,

    /// <summary>P: pause.</summary>
    P,

    /// <summary>The gamepad's east face button (B on Xbox pads, circle on PlayStation pads): back.</summary>
    GamepadEast,

    /// <summary>The gamepad's south face button (A on Xbox pads, cross on PlayStation pads): jump, and click the focused control.</summary>
    GamepadSouth,
    Tab,
    PadUp,
    PadDown,
    PadLeft,
    PadRight,

    /// <summary>Not a key: the window lost the focus or was minimised this frame (recorded like a key, so a replay pauses too).</summary>
    FocusLost,
    Count,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// Everything the game may read of the player's hands in one frame. The backend fills one
/// per frame; the headless host feeds them from a script, the autoplayer or a recording.
/// Positions are screen pixels with the origin at the bottom-left, y up.
/// </summary>
public struct InputSnapshot
{
    /// <summary>Bit i: key i went down this frame.</summary>
    public uint KeysDown;

    /// <summary>Bit i: key i is held.</summary>
    public uint KeysHeld;

    public bool PointerDown;
    public bool PointerUp;
    public bool PointerHeld;
    public Vector2 PointerPosition;

    /// <summary>Set by the world: the pointer's press belongs to a button (until its release frame), not to the game.</summary>
    public bool PointerOnControl;

    public int TouchCount;
    public TouchPhase TouchPhase;
    public Vector2 TouchPosition;

    /// <summary>The window's size in pixels: where the UI lies on the screen depends on it.</summary>
    public Vector2 ScreenSize;

    public readonly bool IsKeyDown(Key key) => (KeysDown & (1u << (int)key)) != 0;

    public readonly bool IsKeyHeld(Key key) => (KeysHeld & (1u << (int)key)) != 0;

    public void PressKey(Key key)
    {
        KeysDown |= 1u << (int)key;
        KeysHeld |= 1u << (int)key;
    }

    /// <summary>Removes this frame's press of <paramref name="key"/>; true when there was one.</summary>
    public bool TakeKeyDown(Key key)
    {
        if (!IsKeyDown(key))
            return false;
        KeysDown &= ~(1u << (int)key);
        return true;
    }
}
