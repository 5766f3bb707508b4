namespace Loopmoji.Platform;

/// <summary>
/// The keyboard and pad focus of one screen. A screen uses it like this:
/// <code>
/// var scope = screenRoot.AddComponent&lt;FocusScope&gt;();   // its buttons with an OnClick are the controls
/// scope.Initial = play.GetComponent&lt;UiButton&gt;();           // focused first (else the first in hierarchy order)
/// scope.OnBack = script.Back;                              // Esc or the pad's east button; none: the key passes on
/// </code>
/// Arrows and the pad's d-pad move the focus to the nearest control that way, Tab to the
/// next in hierarchy order; Enter or the pad's south button clicks it. Only the topmost
/// enabled scope has the keys (highest canvas sort order, then the screen opened last), and
/// the keys it uses are taken from the frame's input, so the screen's own code and the run
/// never see them. The focus shows once a navigation key is pressed and hides on a click.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>A scope that is off leaves the keys to the scope under it (a menu sliding away).</summary>
    public bool Enabled { get; set; } = true;

    public UiButton? Initial { get; set; }

    public Action? OnBack { get; set; }

    /// <summary>False for a screen whose arrow keys do something else: Tab and the d-pad still move the focus.</summary>
    public bool ArrowsMoveFocus { get; set; } = true;

    /// <summary>Real seconds after the screen opens before Enter or the south button clicks (a panel that opens under a busy thumb).</summary>
    public float ClickDelay { get; set; }

    /// <summary>This scope gets the frame's navigation keys (it is the topmost enabled one).</summary>
    public bool HasKeys { get; internal set; }

    /// <summary>The control that has the focus, once the scope has had the keys.</summary>
    public UiButton? Focused { get; internal set; }

    internal float OpenSeconds { get; set; }
}
