using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// A picture from the packaged assets. Only its size is read at start; the backend loads
/// the pixels the first time the sprite is drawn.
/// </summary>
public sealed class Sprite(string name, string resourcePath, string filePath, int pixelWidth, int pixelHeight, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
{
    public const float DefaultPixelsPerUnit = 256f;

    public string Name { get; } = name;

    public string ResourcePath { get; } = resourcePath;

    internal string FilePath { get; } = filePath;

    public int PixelWidth { get; } = pixelWidth;

    public int PixelHeight { get; } = pixelHeight;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    /// <summary>The backend's texture, once loaded.</summary>
    internal object? BackendTexture { get; set; }

    public override string ToString() => Name;
}
