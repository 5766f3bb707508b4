namespace Loopmoji.Platform;

/// <summary>The three actions whose key and pad button the player may choose.</summary>
public enum BoundAction
{
    Jump,
    Pause,
    Back,
}

/// <summary>
/// The player's own keys and pad buttons for jump, pause and back, by name ("Space", "J",
/// "South"), kept with the stored settings. The window turns the chosen key into the game's
/// own (a remapped jump arrives as the jump key), so play and its recordings never see the
/// choice. While one is being chosen, the window takes the next key or button for it.
/// </summary>
public sealed class KeyBindings(StoredSettings stored)
{
    private static readonly string[] defaultKeys = ["Space", "P", "Escape"];
    private static readonly string[] defaultButtons = ["South", "Start", "East"];

    /// <summary>The action waiting for its new key or button, if any.</summary>
    public BoundAction? Listening { get; private set; }

    public static string KeySetting(BoundAction action) => action.ToString().ToLowerInvariant() + "Key";

    public static string ButtonSetting(BoundAction action) => action.ToString().ToLowerInvariant() + "Button";

    public string Key(BoundAction action) => stored.GetText(KeySetting(action)) ?? defaultKeys[(int)action];

    public string Button(BoundAction action) => stored.GetText(ButtonSetting(action)) ?? defaultButtons[(int)action];

    /// <summary>The next key or pad button pressed becomes the action's.</summary>
    public void Listen(BoundAction action) => Listening = action;

    public void StopListening() => Listening = null;

    /// <summary>Gives the action a key; an action that had it takes this one's old key, so no key does two things.</summary>
    public void SetKey(BoundAction action, string key) => Swap(action, key, Key, KeySetting);

    public void SetButton(BoundAction action, string button) => Swap(action, button, Button, ButtonSetting);

    private void Swap(BoundAction action, string name, Func<BoundAction, string> current, Func<BoundAction, string> setting)
    {
        var old = current(action);
        foreach (var other in Enum.GetValues<BoundAction>())
        {
            if (other != action && current(other) == name)
                stored.SetText(setting(other), old);
        }
        stored.SetText(setting(action), name);
        Listening = null;
    }

    /// <summary>The bindings of the world on this thread.</summary>
    public static KeyBindings Now => World.Current.Services.Bindings;
}
