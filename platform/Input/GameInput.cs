using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>This frame's input snapshot, for game code.</summary>
public static class GameInput
{
    private static ref readonly InputSnapshot Now => ref World.Current.input;

    public static bool GetKeyDown(Key key) => Now.IsKeyDown(key);

    public static bool GetKey(Key key) => Now.IsKeyHeld(key);

    /// <summary>The primary pointer button went down this frame.</summary>
    public static bool PointerDown => Now.PointerDown;

    public static bool PointerUp => Now.PointerUp;

    public static bool PointerHeld => Now.PointerHeld;

    /// <summary>The pointer's press went to a button: the game leaves it alone.</summary>
    public static bool PointerOnControl => Now.PointerOnControl;

    /// <summary>Takes this frame's press of <paramref name="key"/> so that nothing after sees it; true when there was one.</summary>
    public static bool TakeKeyDown(Key key) => World.Current.input.TakeKeyDown(key);

    public static Vector2 PointerPosition => Now.PointerPosition;

    public static int TouchCount => Now.TouchCount;

    public static TouchPhase TouchPhase => Now.TouchPhase;

    public static Vector2 TouchPosition => Now.TouchPosition;
}
