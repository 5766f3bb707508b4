namespace Loopmoji.Platform;

/// <summary>
/// A button over its object's <see cref="UiRect"/>: a press and release on it calls
/// <see cref="OnClick"/>. While disabled it ignores the pointer.
/// </summary>
public sealed class UiButton : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>The operation the button calls; a delegate bound to a behaviour in the same tree is rebound in clones.</summary>
    public Action? OnClick { get; set; }

    /// <summary>Pressed and not yet released (drawn a little smaller).</summary>
    public bool Pressed { get; internal set; }

    public void Click() => OnClick?.Invoke();
}
