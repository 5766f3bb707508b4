namespace Loopmoji.Platform;

public enum TextAlign
{
    Center,
    Left,
    Right,
}

/// <summary>A UI label drawn in the game's font, centred (or aligned) in its rectangle.</summary>
public sealed class UiText : Component, ITextComponent
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 64;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A soft drop shadow under the letters.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>A dark rim round every letter, so the label reads over any sky or cloud; none when null.</summary>
    public Color? Outline { get; set; }

    internal object? BackendCache { get; set; }

    internal override void OnCloned(Component source) => BackendCache = null;
}
