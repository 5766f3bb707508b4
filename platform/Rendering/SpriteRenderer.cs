namespace Loopmoji.Platform;

/// <summary>Draws a sprite as a textured quad in the world, tinted, by sorting order then depth.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>How much larger than its transform the sprite is drawn: a look only, which no pose, contact or hash sees.</summary>
    public float DrawScale { get; set; } = 1f;
}
