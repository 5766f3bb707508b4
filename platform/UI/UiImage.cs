namespace Loopmoji.Platform;

/// <summary>A UI image filling its rectangle; a plain tinted rectangle when it has no sprite.</summary>
public sealed class UiImage : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
