using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The pause panel's line naming the keys that resume, with the ones the player chose.</summary>
public static class ResumeKeys
{
    public static string Line(KeyBindings bindings)
    {
        var keys = new[] { bindings.Key(BoundAction.Pause), bindings.Key(BoundAction.Back), "Enter", bindings.Key(BoundAction.Jump) }
            .Select(key => key == "Escape" ? "Esc" : key)
            .Distinct(StringComparer.Ordinal)
            .ToArray();
        return $"{string.Join(", ", keys[..^1])} or {keys[^1]} resume";
    }
}
