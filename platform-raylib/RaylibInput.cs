using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Fills the frame's input snapshot from the keyboard, the mouse, touches and gamepads.
/// A held left mouse button counts as one touch; a gamepad's face buttons and d-pad are
/// keys of their own, its start button is P (pause).
/// Positions are turned to frame pixels: the letterbox's, with the engine's bottom-left origin.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private const int Gamepads = 4;

    private static readonly KeyboardKey[] keyMap = BuildKeyMap();

    private readonly X11Input? x11 = X11Input.TryOpen();
    private bool contactHeld;
    private bool windowFocused = true;
    private Vector2 contactPosition;

    // Primary-button presses the raw events counted and raylib's frames did not show.
    private int unseenPresses;
    private bool unseenLastFrame;

    public void Dispose() => x11?.Dispose();

    public InputSnapshot Read(Letterbox box, int renderHeight)
    {
        var snapshot = default(InputSnapshot);
        ReadFocus(ref snapshot);
        ReadKeys(ref snapshot);
        ReadGamepads(ref snapshot);
        ReadContact(ref snapshot, box, renderHeight);
        return snapshot;
    }

    /// <summary>Alt+Enter: the window's own shortcut, not a key press for the game.</summary>
    public static bool TakeAltEnter(ref InputSnapshot snapshot)
    {
        if (!snapshot.IsKeyDown(Key.Enter) || !(Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt)))
            return false;
        snapshot.KeysDown &= ~(1u << (int)Key.Enter);
        snapshot.KeysHeld &= ~(1u << (int)Key.Enter);
        return true;
    }

    private void ReadFocus(ref InputSnapshot snapshot)
    {
        var focused = Focused();
        if (windowFocused && !focused)
            snapshot.PressKey(Key.FocusLost);
        windowFocused = focused;
    }

    /// <summary>Raylib's word, and the X server's where there is one (raylib says focused all along there).</summary>
    private bool Focused() => Rl.IsWindowFocused() && !Rl.IsWindowMinimized() && (x11?.OwnWindowFocused() ?? true);

    /// <summary>The characters typed this frame (raylib keeps them in a queue of their own) and Backspace with its repeats.</summary>
    public static void ReadTyping(TypedText typing)
    {
        var typed = new System.Text.StringBuilder();
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (!char.IsControl((char)c))
                typed.Append(char.ConvertFromUtf32(c));
        }
        typing.Characters = typed.ToString();
        typing.Erased = Rl.IsKeyPressed(KeyboardKey.Backspace) || Rl.IsKeyPressedRepeat(KeyboardKey.Backspace) ? 1 : 0;
    }

    private static void ReadKeys(ref InputSnapshot snapshot)
    {
        for (var i = 0; i < keyMap.Length; i++)
        {
            var rlKey = keyMap[i];
            if (rlKey == KeyboardKey.Null)
                continue;
            if (Rl.IsKeyPressed(rlKey))
                snapshot.PressKey((Key)i);
            else if (Rl.IsKeyDown(rlKey))
                snapshot.KeysHeld |= 1u << i;
        }
        // A tap that starts and ends within one frame is only in raylib's queue.
        for (var pressed = Rl.GetKeyPressed(); pressed != 0; pressed = Rl.GetKeyPressed())
        {
            var index = Array.IndexOf(keyMap, (KeyboardKey)pressed);
            if (index >= 0)
                snapshot.PressKey((Key)index);
        }
    }

    private static void ReadGamepads(ref InputSnapshot snapshot)
    {
        for (var pad = 0; pad < Gamepads; pad++)
        {
            if (!Rl.IsGamepadAvailable(pad))
                continue;
            ReadButton(ref snapshot, pad, GamepadButton.RightFaceDown, Key.GamepadSouth);
            ReadButton(ref snapshot, pad, GamepadButton.RightFaceRight, Key.GamepadEast);
            ReadButton(ref snapshot, pad, GamepadButton.MiddleRight, Key.P);
            ReadButton(ref snapshot, pad, GamepadButton.LeftFaceUp, Key.PadUp);
            ReadButton(ref snapshot, pad, GamepadButton.LeftFaceDown, Key.PadDown);
            ReadButton(ref snapshot, pad, GamepadButton.LeftFaceLeft, Key.PadLeft);
            ReadButton(ref snapshot, pad, GamepadButton.LeftFaceRight, Key.PadRight);
        }
    }

    private static void ReadButton(ref InputSnapshot snapshot, int pad, GamepadButton button, Key key)
    {
        if (Rl.IsGamepadButtonPressed(pad, button))
            snapshot.PressKey(key);
        else if (Rl.IsGamepadButtonDown(pad, button))
            snapshot.KeysHeld |= 1u << (int)key;
    }

    private void ReadContact(ref InputSnapshot snapshot, Letterbox box, int renderHeight)
    {
        // Mouse positions are in window coordinates, which differ from pixels on high-density screens.
        var pixelsPerPoint = renderHeight / (float)Math.Max(1, Rl.GetScreenHeight());
        var touches = Rl.GetTouchPointCount();
        var held = touches > 0 || Rl.IsMouseButtonDown(MouseButton.Left);
        var raw = touches > 0 ? Rl.GetTouchPosition(0) : Rl.GetMousePosition();
        var position = box.ToFrame(raw * pixelsPerPoint);

        snapshot.PointerPosition = position;
        snapshot.PointerHeld = held;
        snapshot.PointerDown = held && !contactHeld;
        snapshot.PointerUp = !held && contactHeld;
        if (ShortClick(snapshot.PointerDown, held, raw))
        {
            // Pressed and released between two frames: a press and a release in this one.
            snapshot.PointerDown = true;
            snapshot.PointerUp = true;
        }
        if (held)
        {
            snapshot.TouchCount = Math.Max(1, touches);
            snapshot.TouchPhase = !contactHeld ? TouchPhase.Began : position != contactPosition ? TouchPhase.Moved : TouchPhase.Stationary;
            snapshot.TouchPosition = position;
            contactPosition = position;
        }
        else if (contactHeld)
        {
            // The release frame still reports the finger, at the place it left.
            snapshot.TouchCount = 1;
            snapshot.TouchPhase = TouchPhase.Ended;
            snapshot.TouchPosition = contactPosition;
            snapshot.PointerPosition = contactPosition;
        }
        contactHeld = held;
    }

    /// <summary>
    /// Whether this frame carries a click raylib missed. A press the raw events count ahead
    /// of raylib is only taken for missed once it is still unseen a frame later, so a press
    /// that merely reached the raw count first is not doubled.
    /// </summary>
    private bool ShortClick(bool downEdge, bool held, Vector2 raw)
    {
        if (x11 is null)
            return false;
        var (presses, _) = x11.Drain();
        if (!windowFocused)
        {
            unseenPresses = 0;
            unseenLastFrame = false;
            return false;
        }
        unseenPresses += presses - (downEdge ? 1 : 0);
        var idle = !held && !downEdge && !contactHeld;
        if (idle && unseenPresses < 0)
            unseenPresses = 0;
        var click = idle && unseenPresses > 0 && unseenLastFrame && InWindow(raw);
        if (click)
            unseenPresses--;
        unseenLastFrame = unseenPresses > 0;
        return click;
    }

    private static bool InWindow(Vector2 mouse) =>
        mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Rl.GetScreenWidth() && mouse.Y < Rl.GetScreenHeight();

    /// <summary>The keyboard key behind each engine key; gamepad-only keys have none.</summary>
    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.F11] = KeyboardKey.F11;
        map[(int)Key.P] = KeyboardKey.P;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        return map;
    }
}
