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

    public static string Instruction(HintDevice device) => device switch
    {
        HintDevice.Pointer => "Click to jump",
        HintDevice.Gamepad => "Press A to jump",
        _ => "Press Space to jump",
    };
}
