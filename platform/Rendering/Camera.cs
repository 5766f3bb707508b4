namespace Loopmoji.Platform;

/// <summary>A perspective camera looking along its transform's forward axis (+z at rest).</summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the camera the world is drawn through.</summary>
    public const string MainTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;

    public Color BackgroundColor { get; set; } = Color.FromHex("#6DBBF3");
}
