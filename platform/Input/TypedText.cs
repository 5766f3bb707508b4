namespace Loopmoji.Platform;

/// <summary>
/// What was typed on the keyboard in the last frame, for a text field such as the player's
/// name. The window fills it every frame, headless runs leave it empty; the game takes it
/// through the world's inputs, which record it (<see cref="TakeNow"/>).
/// </summary>
public sealed class TypedText
{
    /// <summary>The characters typed, in order.</summary>
    public string Characters { get; set; } = "";

    /// <summary>Presses (and repeats) of Backspace.</summary>
    public int Erased { get; set; }

    /// <summary>Hands over what was typed and forgets it: a drawn frame may run several steps, and each character counts once.</summary>
    public (string Characters, int Erased) Take()
    {
        var typed = (Characters, Erased);
        Characters = "";
        Erased = 0;
        return typed;
    }

    /// <summary>The most characters or Backspace presses a recording holds for one step.</summary>
    public const int MaxPerStep = 256;

    /// <summary>The typing of the world on this thread.</summary>
    public static TypedText Now => World.Current.Services.Typing;

    /// <summary>What was typed for the world on this thread, as a recorded input (see <see cref="Replays.WorldInputs.TakeTyped"/>).</summary>
    public static (string Characters, int Erased) TakeNow() => World.Current.Inputs.TakeTyped();
}
