/*
 * Checks where ScreenProjection puts a field point, in frame pixels and in canvas reference
 * pixels. PlayCamera builds the world for each case, with a tagged camera 10.2 in front of the
 * field and a chosen roll. No frame is stepped: the projection is worked out from the world as it
 * stands.
 */
using System.Numerics;

namespace Loopmoji.Platform.Tests.Engine;

/// <summary>Field points through the play camera (z −10.2) land where the window draws them (measured under raylib at 1280×720).</summary>
public class ScreenProjectionTests
{
    /// <summary>
    /// Pixel y grows upwards: a point 3 up lands at 543.4, which is 183.4 above the middle of 720.
    /// Rolled by 90 the same 183.4 lies to the right, 640 + 183.4 = 823.4.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, 884.5, 360)]
    [InlineData(0, 3, 0, 640, 543.4)]
    [InlineData(-5.5, -2.5, 0, 303.8, 207.2)]
    [InlineData(0, 3, 90, 823.4, 360)] // a roll turns the picture clockwise
    public void A_field_point_lands_on_its_frame_pixel(float x, float y, float roll, float px, float py)
    {
        var world = PlayCamera(1280, 720, roll);

        Assert.True(ScreenProjection.TryProject(world, new Vector3(x, y, 0), out var pixel));

        Assert.Equal(px, pixel.X, 0.6f);
        Assert.Equal(py, pixel.Y, 0.6f);
    }

    [Fact]
    public void A_tall_frame_shows_the_field_as_wide_as_a_16_by_9_one_does()
    {
        var wide = PlayCamera(1280, 720, 0);
        var tall = PlayCamera(600, 900, 0);

        Assert.True(ScreenProjection.TryProject(wide, new Vector3(5.5f, 0, 0), out var inWide));
        Assert.True(ScreenProjection.TryProject(tall, new Vector3(5.5f, 0, 0), out var inTall));

        // Compared as shares of the width, because the frames differ in size.
        Assert.Equal(inWide.X / 1280, inTall.X / 600, 0.001f);
        Assert.Equal(450, inTall.Y, 0.01f);
    }

    [Fact]
    public void A_point_behind_the_camera_or_a_world_without_one_shows_nowhere()
    {
        // The camera stands at z -10.2 and looks towards the field at 0, so -11 is 0.8 behind it.
        Assert.False(ScreenProjection.TryProject(PlayCamera(1280, 720, 0), new Vector3(0, 0, -11), out _));
        Assert.False(ScreenProjection.TryProject(new World(), Vector3.Zero, out _));
    }

    [Fact]
    public void On_a_canvas_the_point_is_in_reference_pixels_from_the_centre()
    {
        var world = PlayCamera(960, 540, 0);

        Assert.True(ScreenProjection.TryProjectToCanvas(world, new Vector3(4, 0, 0), out var reference));

        // The first case above puts x = 4 at 244.5 pixels from the centre of a 1280 frame; in the
        // 1920 wide reference that is 1.5 times as much, about 366.8, whatever the window's size.
        Assert.Equal(new Vector2(366.8f, 0), reference, new ApproximateVectors(0.5f));
    }

    private static World PlayCamera(float width, float height, float roll)
    {
        var world = new World { ScreenSize = new Vector2(width, height) };
        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10.2f);
        camera.Transform.LocalRotation = GameMath.RotationZ(roll);
        return world;
    }

    private sealed class ApproximateVectors(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
