using Loopmoji.Platform;

namespace Loopmoji.Game;

public enum HintDevice
{
    Keyboard,
    Pointer,
    Gamepad,
}

/// <summary>Which of the player's devices was used last, and how to jump with it.</summary>
public static class HintDevices
{
    private const uint KeyboardKeys = (1u << (int)Key.Space) | (1u << (int)Key.Enter) | (1u << (int)Key.Escape) | (1u << (int)Key.Tab)
        | (1u << (int)Key.Left) | (1u << (int)Key.Right) | (1u << (int)Key.Up) | (1u << (int)Key.Down);

    private const uint PadKeys = (1u << (int)Key.GamepadSouth) | (1u << (int)Key.GamepadEast)
        | (1u << (int)Key.PadUp) | (1u << (int)Key.PadDown) | (1u << (int)Key.PadLeft) | (1u << (int)Key.PadRight);

    /// <summary>The device of this frame's press, or <paramref name="last"/> when nothing was pressed.</summary>
    public static HintDevice LastUsed(in InputSnapshot input, HintDevice last) =>
        (input.KeysDown & PadKeys) != 0 ? HintDevice.Gamepad
        : (input.KeysDown & KeyboardKeys) != 0 ? HintDevice.Keyboard
        : input.PointerDown ? HintDevice.Pointer
        : last;

    /// <summary>What to press to jump, with the key or pad button the player chose.</summary>
    public static string Instruction(HintDevice device, KeyBindings bindings) => device switch
    {
        HintDevice.Pointer => "Click to jump",
        HintDevice.Gamepad => bindings.Button(BoundAction.Jump) is "South" ? "Press A to jump" : $"Press the pad's {bindings.Button(BoundAction.Jump)} to jump",
        _ => $"Press {bindings.Key(BoundAction.Jump)} to jump",
    };
}
