/*
 * Stands in for a window: each draw call feeds its arguments into one running XxHash64 instead of
 * painting. A caller draws some frames, then calls Take for the number that covers them. Because
 * the calls go in as a stream, a changed order changes the hash as a changed value does.
 */
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Determinism;

/// <summary>Hashes every draw call it is given, in order: what a window would show, as numbers.</summary>
internal sealed class HashingRenderer : IRenderer
{
    private readonly XxHash64 hash = new();

    public Vector2 ScreenSize { get; } = new(1920, 1080);

    /// <summary>The hash of the calls since the last time it was taken.</summary>
    public ulong Take()
    {
        var value = hash.GetCurrentHashAsUInt64();
        // Without the reset, one early difference would spread into all later hashes.
        hash.Reset();
        return value;
    }

    public void BeginFrame(Color clear) => Add(clear);

    public void BeginWorld(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Add(position);
        Add(rotation);
        Add(fieldOfView);
    }

    public void DrawSprite(Sprite sprite, in Matrix4x4 world, Color tint, bool flipX)
    {
        // The name identifies the sprite, since an object reference has no value that is stable
        // between processes.
        Add(sprite.Name);
        Add(world);
        Add(tint);
        Add(flipX);
    }

    public void DrawWorldText(WorldText text, in Matrix4x4 world)
    {
        Add(text.Text);
        Add(world);
        Add(text.Color);
    }

    /// <summary>
    /// A marker, distinct from EndFrame's 2, that records where the world part ends.
    /// </summary>
    public void EndWorld() => Add(1);

    public void DrawImage(Sprite? sprite, Vector2 center, Vector2 size, float rotation, Color color)
    {
        Add(sprite?.Name ?? "");
        Add(center);
        Add(size);
        Add(rotation);
        Add(color);
    }

    public void DrawText(UiText text, Vector2 center, Vector2 size, float rotation, float scale)
    {
        Add(text.Text);
        Add(center);
        Add(size);
        Add(rotation);
        Add(scale);
        Add(text.Color);
    }

    public void EndFrame() => Add(2);

    private void Add(string text) => hash.Append(MemoryMarshal.AsBytes(text.AsSpan()));

    /// <summary>
    /// Hashes the value's raw bytes, so floats must match bit for bit: 0f and -0f count as
    /// different.
    /// </summary>
    private void Add<T>(T value)
        where T : unmanaged => hash.Append(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));
}
