namespace Loopmoji.Platform;

/// <summary>
/// What was typed on the keyboard in the last frame, for a text field such as the player's
/// name. It never changes play, so it is kept out of the input snapshot and its recording;
/// the window fills it every frame, headless runs leave it empty.
/// </summary>
public sealed class TypedText
{
    /// <summary>The characters typed, in order.</summary>
    public string Characters { get; set; } = "";

    /// <summary>Presses (and repeats) of Backspace.</summary>
    public int Erased { get; set; }

    /// <summary>The typing of the world on this thread.</summary>
    public static TypedText Now => World.Current.Services.Typing;
}
