using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// What a backend draws with. World calls come between <see cref="BeginWorld"/> and
/// <see cref="EndWorld"/>, already sorted back to front; UI calls follow in draw order.
/// UI positions are screen pixels with the origin at the bottom-left, y up.
/// </summary>
public interface IRenderer
{
    /// <summary>Drawable size of the window in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>False when the calls would go nowhere: the host then sorts and lists nothing.</summary>
    bool Draws => true;

    void BeginFrame(Color clear);

    /// <summary>Camera at <paramref name="position"/> looking along its rotated +z, vertical field of view in degrees.</summary>
    void BeginWorld(Vector3 position, Quaternion rotation, float fieldOfView);

    /// <summary>A sprite's quad, centred on the origin of <paramref name="world"/>, sized by the sprite.</summary>
    void DrawSprite(Sprite sprite, in Matrix4x4 world, Color tint, bool flipX);

    void DrawWorldText(WorldText text, in Matrix4x4 world);

    void EndWorld();

    /// <summary>A UI image: centre, size in pixels, rotation in degrees counter-clockwise.</summary>
    void DrawImage(Sprite? sprite, Vector2 center, Vector2 size, float rotation, Color color);

    /// <summary>A UI label in its rectangle; <paramref name="scale"/> turns reference pixels into screen pixels.</summary>
    void DrawText(UiText text, Vector2 center, Vector2 size, float rotation, float scale);

    void EndFrame();

    /// <summary>
    /// Draws what follows, world and UI, into the part of the frame at <paramref name="origin"/>
    /// (its bottom-left corner, frame pixels) of <paramref name="size"/>, cleared to
    /// <paramref name="clear"/>: <see cref="ScreenSize"/> is that part's size until <see cref="EndInset"/>.
    /// A renderer that cannot draws into the whole frame.
    /// </summary>
    void BeginInset(Vector2 origin, Vector2 size, Color clear)
    {
    }

    /// <summary>Back to the whole frame.</summary>
    void EndInset()
    {
    }
}

/// <summary>Draws nothing: headless runs, tests and benchmarks.</summary>
public sealed class NullRenderer(Vector2 screenSize) : IRenderer
{
    public Vector2 ScreenSize { get; } = screenSize;

    public bool Draws => false;

    public void BeginFrame(Color clear)
    {
    }

    public void BeginWorld(Vector3 position, Quaternion rotation, float fieldOfView)
    {
    }

    public void DrawSprite(Sprite sprite, in Matrix4x4 world, Color tint, bool flipX)
    {
    }

    public void DrawWorldText(WorldText text, in Matrix4x4 world)
    {
    }

    public void EndWorld()
    {
    }

    public void DrawImage(Sprite? sprite, Vector2 center, Vector2 size, float rotation, Color color)
    {
    }

    public void DrawText(UiText text, Vector2 center, Vector2 size, float rotation, float scale)
    {
    }

    public void EndFrame()
    {
    }
}
