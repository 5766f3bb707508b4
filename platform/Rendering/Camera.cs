namespace Loopmoji.Platform;

/// <summary>A perspective camera looking along its transform's forward axis (+z at rest).</summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the camera the world is drawn through.</summary>
    public const string MainTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;

    public Color BackgroundColor { get; set; } = Color.FromHex("#6DBBF3");

    /// <summary>
    /// The vertical field of view a frame of <paramref name="aspect"/> (width over height) is
    /// drawn with: a frame narrower than 16:9 sees higher, so it still shows as much across as
    /// a 16:9 one. A look only: the camera's own pose and field of view stay as play set them.
    /// </summary>
    public float FieldOfViewFor(float aspect)
    {
        const float Wide = 16f / 9f;
        if (!(aspect < Wide) || aspect <= 0)
            return FieldOfView;
        var halfHeight = MathF.Tan(FieldOfView * MathF.PI / 360f) * Wide / aspect;
        return MathF.Atan(halfHeight) * 360f / MathF.PI;
    }
}
