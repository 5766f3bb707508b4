using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Fills the frame's input snapshot from the keyboard, the mouse, touches and gamepads.
/// A held left mouse button counts as one touch; a gamepad's face buttons and d-pad are
/// keys of their own, its left stick moves as the d-pad does, its start button is P (pause).
/// Positions are turned to frame pixels: the letterbox's, with the engine's bottom-left origin.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private const int Gamepads = 4;

    private readonly KeyboardKey[] keyMap = BuildKeyMap();
    private readonly GamepadButton[] padButtons = [GamepadButton.RightFaceDown, GamepadButton.MiddleRight, GamepadButton.RightFaceRight];
    private static readonly KeyboardKey[] altKeys = [KeyboardKey.LeftAlt, KeyboardKey.RightAlt];
    private static readonly KeyboardKey[] otherModifiers = [KeyboardKey.LeftControl, KeyboardKey.RightControl, KeyboardKey.LeftSuper, KeyboardKey.RightSuper];

    private readonly X11Input? x11 = X11Input.TryOpen();
    private bool contactHeld;
    private int queuedErases;
    private bool windowFocused = true;
    private readonly StickFocus[] sticks = new StickFocus[Gamepads];
    private bool altLastFrame;
    private bool modifierLastFrame;
    private Vector2 contactPosition;

    // Primary-button presses the raw events counted and raylib's frames did not show.
    private int unseenPresses;
    private bool unseenLastFrame;

    public void Dispose() => x11?.Dispose();

    public InputSnapshot Read(Letterbox box, int renderHeight, KeyBindings bindings)
    {
        var snapshot = default(InputSnapshot);
        ReadFocus(ref snapshot);
        if (bindings.Listening is { } action)
        {
            // The key or button chosen for an action is the player's answer, not a press for the game.
            Capture(bindings, action);
            ReadContact(ref snapshot, box, renderHeight);
            return snapshot;
        }
        Follow(bindings);
        ReadKeys(ref snapshot);
        ReadGamepads(ref snapshot);
        ReadContact(ref snapshot, box, renderHeight);
        return snapshot;
    }

    /// <summary>The game's jump, pause and back keys come from the keys and buttons the player chose.</summary>
    private void Follow(KeyBindings bindings)
    {
        keyMap[(int)Key.Space] = BindingNames.KeyOr(bindings.Key(BoundAction.Jump), KeyboardKey.Space);
        keyMap[(int)Key.P] = BindingNames.KeyOr(bindings.Key(BoundAction.Pause), KeyboardKey.P);
        keyMap[(int)Key.Escape] = BindingNames.KeyOr(bindings.Key(BoundAction.Back), KeyboardKey.Escape);
        padButtons[(int)BoundAction.Jump] = BindingNames.ButtonOr(bindings.Button(BoundAction.Jump), GamepadButton.RightFaceDown);
        padButtons[(int)BoundAction.Pause] = BindingNames.ButtonOr(bindings.Button(BoundAction.Pause), GamepadButton.MiddleRight);
        padButtons[(int)BoundAction.Back] = BindingNames.ButtonOr(bindings.Button(BoundAction.Back), GamepadButton.RightFaceRight);
    }

    /// <summary>The first named key or pad button pressed this frame becomes the action's.</summary>
    private static void Capture(KeyBindings bindings, BoundAction action)
    {
        for (var pressed = Rl.GetKeyPressed(); pressed != 0; pressed = Rl.GetKeyPressed())
        {
            if (BindingNames.NameOf((KeyboardKey)pressed) is { } name)
            {
                bindings.SetKey(action, name);
                Log.Info($"{action} is now on {name}");
                return;
            }
        }
        for (var pad = 0; pad < Gamepads; pad++)
        {
            if (!Rl.IsGamepadAvailable(pad))
                continue;
            foreach (var (name, button) in BindingNames.Buttons)
            {
                if (Rl.IsGamepadButtonPressed(pad, button))
                {
                    bindings.SetButton(action, name);
                    Log.Info($"{action} is now on the pad's {name}");
                    return;
                }
            }
        }
    }

    /// <summary>Alt+Enter was pressed this frame: the window's own shortcut, never a key press for the game.</summary>
    public bool AltEnter { get; private set; }

    /// <summary>
    /// The characters typed this frame (raylib keeps them in a queue of their own) and
    /// Backspace: its presses come from the key queue read by <see cref="Read"/>, which a
    /// quick tap reaches alone, and its repeats while held.
    /// </summary>
    public void ReadTyping(TypedText typing)
    {
        var typed = new System.Text.StringBuilder();
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (!char.IsControl((char)c))
                typed.Append(char.ConvertFromUtf32(c));
        }
        typing.Characters = typed.ToString();
        typing.Erased = queuedErases + (Rl.IsKeyPressedRepeat(KeyboardKey.Backspace) ? 1 : 0);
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

    /// <summary>
    /// A key pressed with Alt, Ctrl or Super held is a shortcut of the window or the desktop,
    /// not a press for the game. Raylib's queue keeps presses in order but no releases, so a
    /// chord counts from a modifier held at the last frame or now, or queued before the key:
    /// a whole Alt+Enter can fall between two frames.
    /// </summary>
    private void ReadKeys(ref InputSnapshot snapshot)
    {
        queuedErases = 0;
        AltEnter = false;
        var altNow = AnyDown(altKeys);
        var modifierNow = altNow || AnyDown(otherModifiers);
        var alt = altNow || altLastFrame;
        var modifier = modifierNow || modifierLastFrame;
        var queued = 0u;
        // A tap that starts and ends within one frame is only in raylib's queue.
        for (var pressed = Rl.GetKeyPressed(); pressed != 0; pressed = Rl.GetKeyPressed())
        {
            var key = (KeyboardKey)pressed;
            if (Array.IndexOf(altKeys, key) >= 0)
                alt = modifier = true;
            else if (Array.IndexOf(otherModifiers, key) >= 0)
                modifier = true;
            if (key == KeyboardKey.Backspace)
                queuedErases++;
            for (var index = 0; index < keyMap.Length; index++)
            {
                if (keyMap[index] != key || key == KeyboardKey.Null)
                    continue;
                queued |= 1u << index;
                Press(ref snapshot, (Key)index, alt, modifier);
            }
        }
        for (var i = 0; i < keyMap.Length; i++)
        {
            var rlKey = keyMap[i];
            if (rlKey == KeyboardKey.Null || (queued & (1u << i)) != 0)
                continue;
            if (Rl.IsKeyPressed(rlKey))
                Press(ref snapshot, (Key)i, alt, modifier);
            else if (Rl.IsKeyDown(rlKey) && !modifierNow)
                snapshot.KeysHeld |= 1u << i;
        }
        altLastFrame = altNow;
        modifierLastFrame = modifierNow;
    }

    private void Press(ref InputSnapshot snapshot, Key key, bool alt, bool modifier)
    {
        if (!modifier)
            snapshot.PressKey(key);
        else if (alt && key == Key.Enter)
            AltEnter = true;
    }

    private static bool AnyDown(KeyboardKey[] keys)
    {
        foreach (var key in keys)
        {
            if (Rl.IsKeyDown(key))
                return true;
        }
        return false;
    }

    private void ReadGamepads(ref InputSnapshot snapshot)
    {
        for (var pad = 0; pad < Gamepads; pad++)
        {
            if (!Rl.IsGamepadAvailable(pad))
                continue;
            if (sticks[pad].Read(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)) is { } pushed)
                snapshot.PressKey(pushed);
            else if (sticks[pad].Held is { } held)
                snapshot.KeysHeld |= 1u << (int)held;
            ReadButton(ref snapshot, pad, padButtons[(int)BoundAction.Jump], Key.GamepadSouth);
            ReadButton(ref snapshot, pad, padButtons[(int)BoundAction.Back], Key.GamepadEast);
            ReadButton(ref snapshot, pad, padButtons[(int)BoundAction.Pause], Key.P);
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
