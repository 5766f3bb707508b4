/*
 * Draws small scenes through the window backend and checks where their pure colours land in the
 * picture read back. World sprites are checked against perspective arithmetic, canvas images and
 * labels against the 1920×1080 reference scaled to the window. Centroid and Extent turn a picture
 * into numbers to compare, and both fail the test when the colour is absent. World and canvas Y
 * grow upwards while picture rows grow downwards, so expected heights are flipped.
 */
using System.Numerics;
using Loopmoji.Tests.Support;

namespace Loopmoji.Platform.Raylib.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class RaylibBackendTests
{
    private const int HalfWidth = WindowScene.Width / 2;
    private const int HalfHeight = WindowScene.Height / 2;
    private static readonly (byte, byte, byte) Magenta = (255, 0, 255);
    private static readonly (byte, byte, byte) Green = (0, 255, 0);
    private static readonly (byte, byte, byte) Yellow = (255, 255, 0);

    // At 1280×720 with the camera 10.2 units away and a 60° field of view, a world unit is 61.13 pixels.
    private const float PixelsPerUnit = 360f / 0.57735027f / 10.2f;

    [WindowFact]
    public void Sprite_up_and_right_of_the_camera_shows_in_the_upper_right_quarter_only()
    {
        using var scene = new WindowScene();
        scene.Camera(-10.2f);
        AddSprite(scene, scene.SolidSprite("bright", 255, 0, 255, 64, 64), new Vector3(3, 2, 0));

        var picture = scene.Render();

        // The sprite is 64 / 64 = 1 unit wide, about 61 × 61 = 3700 pixels, so 1000 is a loose
        // lower bound.
        Assert.True(picture.Count(HalfWidth, 0, WindowScene.Width, HalfHeight, Magenta) > 1000, "sprite missing from the upper right");
        Assert.Equal(0, picture.Count(0, 0, HalfWidth, HalfHeight, Magenta));
        Assert.Equal(0, picture.Count(0, HalfHeight, HalfWidth, WindowScene.Height, Magenta));
        Assert.Equal(0, picture.Count(HalfWidth, HalfHeight, WindowScene.Width, WindowScene.Height, Magenta));
    }

    public static TheoryData<float, float, float> CameraCases => new()
    {
        // camera roll (degrees), sprite x, y; the camera turning counter-clockwise turns the picture clockwise.
        { 0f, 3f, 2f },
        { 0f, -4f, 0f },
        { 10f, 4f, 0f },
        { -30f, 0f, 3f },
    };

    [WindowTheory]
    [MemberData(nameof(CameraCases))]
    public void Sprite_lands_where_the_perspective_camera_puts_it(float roll, float x, float y)
    {
        using var scene = new WindowScene();
        scene.Camera(-10.2f, roll);
        // 32 pixels at 128 per unit make a quarter of a unit, about 15 pixels on screen.
        AddSprite(scene, scene.SolidSprite("bright", 255, 0, 255, 32, 128), new Vector3(x, y, 0));

        var (cx, cy) = Centroid(scene.Render(), Magenta);

        // What the camera sees turns against its own roll. With a roll of 10° the sprite at (4, 0)
        // is seen at about (3.94, -0.69), so its centre is expected near column 640 + 241 = 881
        // and row 360 + 42 = 402.
        var turn = -roll * GameMath.Deg2Rad;
        var seen = new Vector2((x * MathF.Cos(turn)) - (y * MathF.Sin(turn)), (x * MathF.Sin(turn)) + (y * MathF.Cos(turn)));
        Assert.InRange(cx, HalfWidth + (seen.X * PixelsPerUnit) - 2, HalfWidth + (seen.X * PixelsPerUnit) + 2);
        Assert.InRange(cy, HalfHeight - (seen.Y * PixelsPerUnit) - 2, HalfHeight - (seen.Y * PixelsPerUnit) + 2);
    }

    [WindowFact]
    public void Canvas_image_at_reference_1700_900_shows_in_the_upper_right()
    {
        using var scene = new WindowScene();
        var canvas = scene.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var image = scene.World.CreateObject("Image", canvas.Transform);
        var rect = image.AddComponent<UiRect>();
        rect.Size = new Vector2(120, 120);
        // Positions on the canvas count from its middle, so the reference point (1700, 900)
        // becomes (740, 360).
        rect.LocalPosition = new Vector3(1700 - 960, 900 - 540, 0);
        image.AddComponent<UiImage>().Color = new Color(0, 1, 0);

        var picture = scene.Render();

        Assert.Equal(0, picture.Count(0, 0, HalfWidth, WindowScene.Height, Green));
        Assert.Equal(0, picture.Count(HalfWidth, HalfHeight, WindowScene.Width, WindowScene.Height, Green));
        var (cx, cy) = Centroid(picture, Green);
        // 1280 / 1920 is two thirds: the centre belongs at column 1133 and row 720 - 600 = 120,
        // give or take two pixels.
        var scale = WindowScene.Width / 1920f;
        Assert.InRange(cx, (1700 * scale) - 2, (1700 * scale) + 2);
        Assert.InRange(cy, WindowScene.Height - (900 * scale) - 2, WindowScene.Height - (900 * scale) + 2);
    }

    [WindowFact]
    public void Labels_keep_to_their_alignment_inside_the_rectangle()
    {
        using var scene = new WindowScene();
        var canvas = scene.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        AddLabel(scene, canvas, TextAlign.Left, 300);
        AddLabel(scene, canvas, TextAlign.Center, 200);
        AddLabel(scene, canvas, TextAlign.Right, 100);

        var picture = scene.Render();

        var scale = WindowScene.Width / 1920f;
        // The label rectangles are 800 wide around 960, so they run from 560 to 1360 in the
        // reference, or about 373 to 907 in pixels.
        var (left, right) = ((960 - 400) * scale, (960 + 400) * scale);
        var leftRow = Extent(picture, Row(300));
        var centerRow = Extent(picture, Row(200));
        var rightRow = Extent(picture, Row(100));
        // The text may start up to 12 pixels inside the edge, since a glyph need not fill its own
        // width, but only 2 outside it. The right label is held to the same margins, mirrored.
        Assert.InRange(leftRow.Min, left - 2, left + 12);
        Assert.InRange((centerRow.Min + centerRow.Max) / 2f, HalfWidth - 6, HalfWidth + 6);
        Assert.InRange(rightRow.Max, right - 12, right + 2);
        Assert.True(leftRow.Max - leftRow.Min > 40, "left label too small to be the text");
    }

    /// <summary>
    /// Turns a height above the reference's lower edge into a picture row counted from the top; 300
    /// gives 720 - 200 = 520.
    /// </summary>
    private static int Row(float referenceY) => (int)(WindowScene.Height - (referenceY * WindowScene.Width / 1920f));

    private static void AddSprite(WindowScene scene, Sprite sprite, Vector3 position)
    {
        var obj = scene.World.CreateObject(sprite.Name);
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        obj.Transform.LocalPosition = position;
    }

    private static void AddLabel(WindowScene scene, GameObject canvas, TextAlign align, float referenceY)
    {
        var label = scene.World.CreateObject(align + " label", canvas.Transform);
        var rect = label.AddComponent<UiRect>();
        rect.Size = new Vector2(800, 90);
        rect.LocalPosition = new Vector3(0, referenceY - 540, 0);
        var text = label.AddComponent<UiText>();
        // The word reads the same from both ends, so the middle of its outermost pixels is a fair
        // measure of its centre.
        text.Text = "HMMH";
        text.FontSize = 64;
        text.Align = align;
        text.Shadow = false;
        text.Color = new Color(1, 1, 0);
    }

    /// <summary>
    /// Averages the positions of the pixels that match the colour exactly; blended edge pixels are
    /// left out.
    /// </summary>
    private static (float X, float Y) Centroid(Picture picture, (byte, byte, byte) color)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                if (picture.Count(x, y, x + 1, y + 1, color) == 1)
                {
                    // The half moves from a pixel's corner to its centre, so a shape covering
                    // columns 0 and 1 has its centre at 1.0.
                    sx += x + 0.5;
                    sy += y + 0.5;
                    n++;
                }
            }
        }
        // Also keeps the division below from dividing by zero.
        Assert.True(n > 0, $"colour {color} not found");
        return ((float)(sx / n), (float)(sy / n));
    }

    private static (int Min, int Max) Extent(Picture picture, int row)
    {
        // The limits start crossed: the first match sets both, and they stay crossed when nothing
        // matches, which the check after the loop relies on.
        var (min, max) = (int.MaxValue, int.MinValue);
        // The labels sit about 67 rows apart, so a band of 60 rows around one never reaches into
        // the next.
        for (var y = Math.Max(0, row - 30); y < Math.Min(picture.Height, row + 30); y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                if (picture.Count(x, y, x + 1, y + 1, Yellow) == 1)
                    (min, max) = (Math.Min(min, x), Math.Max(max, x));
            }
        }
        Assert.True(min <= max, $"no text near row {row}");
        return (min, max);
    }
}
