using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// Turns a world into draw calls: sprites through the main camera, back to front by
/// sorting order then depth, then every root canvas by sort order, each in hierarchy order.
/// </summary>
public sealed class FrameDrawer
{
    /// <summary>How much wider than its control the focus ring is, in reference pixels.</summary>
    private const float FocusRing = 24f;

    private static readonly Color focusRingOuter = new(0.08f, 0.12f, 0.3f, 1f);

    /// <summary>
    /// Grows by doubling and keeps its size between frames; entries past the current frame's count
    /// are default.
    /// </summary>
    private SpriteKey[] sprites = new SpriteKey[64];
    private readonly List<Canvas> roots = [];

    /// <param name="ghost">A run whose player is drawn over the field, translucent.</param>
    public void Draw(World world, IRenderer renderer, IReadOnlyList<IOverlay>? overlays = null, GhostRun? ghost = null)
    {
        renderer.BeginFrame(world.MainCamera?.BackgroundColor ?? Color.Black);
        DrawScene(world, renderer, ghost);
        DrawOverlays(renderer, overlays);
        renderer.EndFrame();
    }

    /// <summary>
    /// A world drawn into part of the frame (<see cref="IRenderer.BeginInset"/>) over a
    /// backdrop, and overlays over the whole frame beside it: a watched run above its controls.
    /// The world's canvases are posed for the part while it is drawn, then for its own screen again.
    /// </summary>
    public void DrawInset(World world, Vector2 origin, Vector2 size, IRenderer renderer, Color backdrop, IReadOnlyList<IOverlay> overlays)
    {
        renderer.BeginFrame(backdrop);
        renderer.BeginInset(origin, size, world.MainCamera?.BackgroundColor ?? Color.Black);
        world.FitCanvases(renderer.ScreenSize);
        DrawScene(world, renderer, ghost: null);
        world.FitCanvases();
        renderer.EndInset();
        DrawOverlays(renderer, overlays);
        renderer.EndFrame();
    }

    /// <summary>The world through its camera, then its root canvases.</summary>
    private void DrawScene(World world, IRenderer renderer, GhostRun? ghost)
    {
        var camera = world.MainCamera;
        if (camera is not null)
            DrawWorld(world, camera, renderer, ghost);
        roots.Clear();
        var canvases = world.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].Transform.Parent is null && canvases[i].GameObject.ActiveInHierarchy)
                roots.Add(canvases[i]);
        }
        roots.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.GameObject.Id.CompareTo(b.GameObject.Id));
        var focused = world.FocusedControl;
        foreach (var canvas in roots)
            DrawUi(canvas.GameObject, renderer, focused);
    }

    private static void DrawOverlays(IRenderer renderer, IReadOnlyList<IOverlay>? overlays)
    {
        if (overlays is null)
            return;
        for (var i = 0; i < overlays.Count; i++)
            DrawUi(overlays[i].Root, renderer, overlays[i].FocusedControl);
    }

    private void DrawWorld(World world, Camera camera, IRenderer renderer, GhostRun? ghost)
    {
        var ct = camera.Transform;
        var size = renderer.ScreenSize;
        renderer.BeginWorld(ct.Position, ct.Rotation, camera.FieldOfViewFor(size.Y > 0 ? size.X / size.Y : 0));
        var count = 0;
        var renderers = world.SpriteRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var sprite = renderers[i];
            if (sprite.Enabled && sprite.Sprite is not null && sprite.Color.a > 0 && sprite.GameObject.ActiveInHierarchy)
            {
                if (count == sprites.Length)
                    Array.Resize(ref sprites, count * 2);
                sprites[count++] = new SpriteKey(sprite.SortingOrder, sprite.Transform.Position.Z, sprite.GameObject.Id, sprite);
            }
        }
        Array.Sort(sprites, 0, count, BackToFront.Instance);
        for (var i = 0; i < count; i++)
        {
            var sprite = sprites[i].Renderer;
            sprites[i] = default;
            var drawn = sprite.DrawScale == 1f ? sprite.Transform.LocalToWorld : Matrix4x4.CreateScale(sprite.DrawScale) * sprite.Transform.LocalToWorld;
            renderer.DrawSprite(sprite.Sprite!, drawn, sprite.Color, sprite.FlipX);
        }
        if (ghost is not null && ghost.TryFigure(out var figure, out var pose, out var tint, out var flip))
            renderer.DrawSprite(figure, pose, tint, flip);
        var texts = world.WorldTexts;
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.GameObject.ActiveInHierarchy && text.Text.Length > 0)
                renderer.DrawWorldText(text, text.Transform.LocalToWorld);
        }
        renderer.EndWorld();
    }

    /// <summary>Draws a UI tree (a canvas root, or an overlay's own tree), with a ring behind the focused control.</summary>
    public static void DrawUi(GameObject obj, IRenderer renderer, UiButton? focused = null)
    {
        // ActiveSelf is enough below the root, since the walk stops at an inactive parent and
        // never reaches its children.
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        // An object without a rectangle draws nothing itself, but its children are still visited.
        if (obj.GetComponent<UiRect>() is { } rect)
        {
            var image = obj.GetComponent<UiImage>();
            var text = obj.GetComponent<UiText>();
            if (image is not null || text is not null)
            {
                // In this row-vector matrix the fourth row is the position and the first two rows
                // are the x and y axes, whose lengths are the scale. An x axis of (0, 2) means
                // scale 2, turned 90 degrees.
                var m = obj.Transform.LocalToWorld;
                var center = new Vector2(m.M41, m.M42);
                var axisX = new Vector2(m.M11, m.M12);
                var axisY = new Vector2(m.M21, m.M22);
                var size = new Vector2(rect.Size.X * axisX.Length(), rect.Size.Y * axisY.Length());
                var rotation = MathF.Atan2(axisX.Y, axisX.X) / GameMath.Deg2Rad;
                if (image is not null && image.Color.a > 0)
                {
                    var drawSize = size;
                    if (image.PreserveAspect && image.Sprite is { } s && s.PixelHeight > 0)
                    {
                        // Fits the picture inside the rectangle. A 200 by 100 sprite has aspect 2:
                        // a 300 by 100 box is wider than that and gives 200 by 100, while a 100 by
                        // 100 box gives 100 by 50.
                        var aspect = s.PixelWidth / (float)s.PixelHeight;
                        drawSize = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
                    }
                    var button = obj.GetComponent<UiButton>();
                    if (button is { Pressed: true })
                        drawSize *= 0.94f;
                    if (button is not null && button == focused)
                    {
                        // Dark outside, white inside: the ring shows on a white card and on a dark backdrop alike.
                        var ring = FocusRing * axisX.Length();
                        // Larger first, so each image covers the middle of the one before. At
                        // scale 1 a 100 by 100 button gets a dark 148 and a white 124, leaving 12
                        // pixels of each colour showing on every side.
                        renderer.DrawImage(image.Sprite, center, drawSize + new Vector2(ring * 2), rotation, focusRingOuter);
                        renderer.DrawImage(image.Sprite, center, drawSize + new Vector2(ring), rotation, Color.White);
                    }
                    renderer.DrawImage(image.Sprite, center, drawSize, rotation, image.Color);
                }
                // The label gets the full rectangle, not the size fitted to the aspect or shrunk
                // by a press.
                if (text is not null && text.Color.a > 0 && text.Text.Length > 0)
                    renderer.DrawText(text, center, size, rotation, axisX.Length());
            }
        }
        foreach (var child in obj.Transform.children)
            DrawUi(child.GameObject, renderer, focused);
    }

    /// <summary>A sprite's place in the back-to-front order, read once per frame.</summary>
    private readonly record struct SpriteKey(int SortingOrder, float Depth, long Id, SpriteRenderer Renderer);

    private sealed class BackToFront : IComparer<SpriteKey>
    {
        public static readonly BackToFront Instance = new();

        public int Compare(SpriteKey x, SpriteKey y)
        {
            if (x.SortingOrder != y.SortingOrder)
                return x.SortingOrder.CompareTo(y.SortingOrder);
            // Reversed on purpose: depth 5 against 2 compares 2 with 5, gives a negative result
            // and puts the farther sprite first.
            if (x.Depth != y.Depth)
                return y.Depth.CompareTo(x.Depth);
            // Array.Sort is not stable either, so without the id, sprites at equal depth could
            // flicker.
            return x.Id.CompareTo(y.Id);
        }
    }
}
